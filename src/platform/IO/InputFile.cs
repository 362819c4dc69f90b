using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrel.Platform.IO;

/// <summary>Why an input file was not read.</summary>
public enum InputFileFailure
{
    Missing,
    Directory,
    /// <summary>A device, pipe or socket: something that is not a file of bytes with an end.</summary>
    NotRegular,
    TooLarge,
    Unreadable,
}

/// <summary>An input file that was refused; <see cref="Failure"/> says why.</summary>
public sealed class InputFileException(InputFileFailure failure, string path, string message) : IOException(message)
{
    public InputFileFailure Failure { get; } = failure;
    public string FilePath { get; } = path;
}

/// <summary>
/// Reads files the user names (images, settings, scripts) safely: only regular files, never more
/// than a limit, and without blocking on a pipe that has no writer. A symbolic link is followed
/// and judged by what it points at, so a link to <c>/dev/zero</c> is refused like the device.
/// </summary>
public static partial class InputFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>The whole file, or an <see cref="InputFileException"/> when it is missing, not a regular file, larger than <paramref name="maxBytes"/> or unreadable.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (path.Length == 0) throw new InputFileException(InputFileFailure.Missing, path, "no file was named");
        if (path.Contains('\0')) throw new InputFileException(InputFileFailure.Missing, path, "the file name holds a NUL character");
        using var handle = OperatingSystem.IsLinux() ? OpenLinux(path, maxBytes) : OpenPortable(path, maxBytes);
        return ReadBounded(handle, path, maxBytes);
    }

    /// <summary>Like <see cref="ReadAll"/>, with the refusal as a value.</summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] data, out InputFileException? error)
    {
        try
        {
            data = ReadAll(path, maxBytes);
            error = null;
            return true;
        }
        catch (InputFileException e)
        {
            data = [];
            error = e;
            return false;
        }
    }

    /// <summary>UTF-8 text of a file read with <see cref="ReadAll"/> (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static byte[] ReadBounded(SafeFileHandle handle, string path, long maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[Chunk];
        long offset = 0;
        while (true)
        {
            int n;
            try
            {
                n = RandomAccess.Read(handle, chunk, offset);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new InputFileException(InputFileFailure.Unreadable, path, e.Message);
            }
            if (n == 0) break;
            offset += n;
            // The file may have grown since it was measured: the limit holds for what is read.
            if (offset > maxBytes) throw TooLarge(path, offset, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static InputFileException TooLarge(string path, long size, long maxBytes) =>
        new(InputFileFailure.TooLarge, path, $"too large ({Describe(size)}; at most {Describe(maxBytes)})");

    private static string Describe(long bytes) => bytes >= 1024 * 1024
        ? $"{bytes / (1024.0 * 1024):0.#} MB"
        : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    // --- Linux: open without blocking, then judge the opened file itself -----------------------------

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1, STATX_INO = 0x100, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, ENOSYS = 38;

    private static SafeFileHandle OpenLinux(string path, long maxBytes)
    {
        int fd;
        try
        {
            // Non-blocking so a pipe without a writer cannot hold the caller; it changes nothing for regular files.
            fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenPortable(path, maxBytes);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT or ENOTDIR => new InputFileException(InputFileFailure.Missing, path, "the file does not exist"),
                EACCES => new InputFileException(InputFileFailure.Unreadable, path, "permission denied"),
                _ => new InputFileException(InputFileFailure.Unreadable, path, Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> stx = stackalloc byte[256];
            int rc;
            try
            {
                rc = Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, ref MemoryMarshal.GetReference(stx));
            }
            catch (EntryPointNotFoundException)
            {
                rc = -1;
                Marshal.SetLastPInvokeError(ENOSYS);
            }
            if (rc != 0)
            {
                // A C library without statx: judge by the path instead.
                handle.Dispose();
                return OpenPortable(path, maxBytes);
            }
            int mode = BitConverter.ToUInt16(stx[28..30]);
            long size = (long)BitConverter.ToUInt64(stx[40..48]);
            if ((mode & S_IFMT) == S_IFDIR)
                throw new InputFileException(InputFileFailure.Directory, path, "it is a folder, not a file");
            if ((mode & S_IFMT) != S_IFREG)
                throw new InputFileException(InputFileFailure.NotRegular, path, "it is not a regular file (a device, pipe or socket)");
            if (size > maxBytes) throw TooLarge(path, size, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>True when both paths name one existing file (through links, hard links included); false when unsure.</summary>
    public static bool SameFile(string a, string b)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Identity(a) is { } x && Identity(b) is { } y && x == y;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static (ulong Inode, uint Major, uint Minor)? Identity(string path)
    {
        Span<byte> stx = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, 0, STATX_INO, ref MemoryMarshal.GetReference(stx)) != 0) return null;
        return (BitConverter.ToUInt64(stx[32..40]), BitConverter.ToUInt32(stx[136..140]), BitConverter.ToUInt32(stx[140..144]));
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    // --- elsewhere: judge by the path, then open ----------------------------------------------------

    private static SafeFileHandle OpenPortable(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) throw new InputFileException(InputFileFailure.Directory, path, "it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) throw new InputFileException(InputFileFailure.Missing, path, "the file does not exist");
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if ((target.Attributes & FileAttributes.Device) != 0 || target.FullName.StartsWith("/dev/", StringComparison.Ordinal))
                throw new InputFileException(InputFileFailure.NotRegular, path, "it is not a regular file (a device, pipe or socket)");
            if (info.Length > maxBytes) throw TooLarge(path, info.Length, maxBytes);
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException and not InputFileException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputFileException(InputFileFailure.Unreadable, path, e.Message);
        }
    }
}
