/*
 * Stores each line under a lock, then raises an event; readers copy under the same lock, so a
 * returned list stays unchanged while logging goes on.
 */
namespace Kestrel.Platform;

/// <summary>Keeps lines in memory; tests and automation read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public event Action<LogLevel, string>? LineWritten;

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _entries.Add((level, message));
        // Raised outside the lock, so a slow handler holds up no other thread; concurrent writers
        // may raise events out of stored order.
        LineWritten?.Invoke(level, message);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _entries.Select(e => e.Message).ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray(); }
    }

    public bool Contains(string message)
    {
        // Compares the whole text, case included: "disk" does not match "disk full".
        lock (_gate) return _entries.Any(e => e.Message == message);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
