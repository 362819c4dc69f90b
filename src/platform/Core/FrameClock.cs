namespace Kestrel.Platform;

/// <summary>Game and real clocks of the frame loop.</summary>
public sealed class FrameClock
{
    private double _time;
    private double _realTime;

    /// <summary>Game time in seconds (scaled, stops while paused).</summary>
    public float Time => (float)_time;
    public double TimeAsDouble => _time;

    /// <summary>Real seconds since start.</summary>
    public float RealTime => (float)_realTime;
    public double RealTimeAsDouble => _realTime;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime => (float)UnscaledDeltaTimeAsDouble;
    public double UnscaledDeltaTimeAsDouble { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public bool Paused { get; set; }

    internal void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        _realTime += realDelta;
        UnscaledDeltaTimeAsDouble = realDelta;
        double game = Paused ? 0 : realDelta * TimeScale;
        _time += game;
        DeltaTime = (float)game;
    }
}
