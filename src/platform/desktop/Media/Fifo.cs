using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>Named pipes, through which a helper process reads a second stream besides its standard input.</summary>
internal static partial class Fifo
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;

    /// <summary>Makes a named pipe only the user can open; throws <see cref="IOException"/> when it cannot.</summary>
    public static void Create(string path)
    {
        if (mkfifo(path, 0x180 /* 0600 */) != 0)
            throw new IOException($"cannot make the pipe {path} (error {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>
    /// Releases a writer blocked opening the pipe because its reader never came: opening the
    /// read end without waiting lets that open complete, and closing it makes the writer's next
    /// write fail.
    /// </summary>
    public static void ReleaseWriter(string path)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK);
        if (fd >= 0) close(fd);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
