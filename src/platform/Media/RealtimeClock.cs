namespace Kestrel.Platform.Media;

/// <summary>
/// Real time since the clock was made, for media timestamps: the engine's real-time clock
/// (unaffected by the time scale), so recordings, scripts and the frame loop share one clock and
/// a video is exactly as long as the frames it spans, however slow the machine. Read it on the
/// main thread; it moves once per frame.
/// </summary>
public sealed class RealtimeClock
{
    private readonly FrameClock _clock;
    private readonly double _start;

    public RealtimeClock() : this(Engine.Current.Clock)
    {
    }

    public RealtimeClock(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _start = clock.RealTimeAsDouble;
    }

    public long TimestampNanoseconds => (long)Math.Round((_clock.RealTimeAsDouble - _start) * 1_000_000_000.0);
}
