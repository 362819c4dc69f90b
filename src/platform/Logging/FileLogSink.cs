using System.Text;

namespace Kestrel.Platform;

/// <summary>
/// Appends time-stamped lines to a file. Each line goes to the file as one unbuffered write, so a
/// crash loses nothing and a full disk costs only the lines that did not fit: the sink counts
/// them, keeps trying with later lines, and never throws, not even when it is closed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private FileStream? _stream;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Lines that could not be written (a full disk, a removed device).</summary>
    public int LostLines { get; private set; }

    /// <summary>Why the first line was lost; null while none was.</summary>
    public string? FirstFailure { get; private set; }

    public void Write(LogLevel level, string message)
    {
        byte[] line = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {message}\n");
        lock (_gate)
        {
            if (_stream is null) return;
            long before = _stream.CanSeek ? _stream.Position : -1;
            try
            {
                _stream.Write(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                LostLines++;
                FirstFailure ??= e.Message;
                DropPartialLine(before);
            }
        }
    }

    /// <summary>A disk that fills in the middle of a line keeps part of it; cut it off so the file ends with a whole line.</summary>
    private void DropPartialLine(long before)
    {
        if (before < 0 || _stream is null) return;
        try
        {
            if (_stream.Length > before) _stream.SetLength(before);
            _stream.Position = before;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Left as it is: the next line still starts on its own after the torn one.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stream is null) return;
            try
            {
                _stream.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Nothing is buffered; closing a file on a failing disk can still report the failure.
            }
            _stream = null;
        }
    }
}
