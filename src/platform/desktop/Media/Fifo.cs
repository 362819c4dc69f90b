using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>Named pipes, through which a helper process reads a second stream besides its standard input, and pipe sizes.</summary>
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

    /// <summary>Asks for the pipe's buffer to hold <paramref name="bytes"/>; false where the system refuses (the pipe keeps its size).</summary>
    public static bool TryEnlarge(SafeHandle pipe, int bytes)
    {
        if (!OperatingSystem.IsLinux() || pipe.IsInvalid || pipe.IsClosed) return false;
        bool added = false;
        try
        {
            pipe.DangerousAddRef(ref added);
            return fcntl((int)pipe.DangerousGetHandle(), F_SETPIPE_SZ, bytes) >= bytes;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (added) pipe.DangerousRelease();
        }
    }

    /// <summary>The pipe's buffer size in bytes, or -1 where it cannot be asked.</summary>
    public static int BufferSize(SafeHandle pipe)
    {
        if (!OperatingSystem.IsLinux()) return -1;
        bool added = false;
        try
        {
            pipe.DangerousAddRef(ref added);
            return fcntl((int)pipe.DangerousGetHandle(), F_GETPIPE_SZ, 0);
        }
        finally
        {
            if (added) pipe.DangerousRelease();
        }
    }

    private const int F_SETPIPE_SZ = 1031;
    private const int F_GETPIPE_SZ = 1032;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int cmd, int arg);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
