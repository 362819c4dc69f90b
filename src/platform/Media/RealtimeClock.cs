using System.Diagnostics;

namespace Kestrel.Platform.Media;

/// <summary>Wall-clock time since the clock was made, for media timestamps; unaffected by the engine's time scale.</summary>
public sealed class RealtimeClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public long TimestampNanoseconds
    {
        get
        {
            long ticks = Stopwatch.GetTimestamp() - _start;
            return (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
        }
    }
}
