using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>A stopwatch on the real time since the application started.</summary>
public sealed class TimerVar : Asset
{
    public float _startTime;

    public void StartTimer() => _startTime = Clock.RealTime;

    /// <summary>Seconds since <see cref="StartTimer"/>, never negative.</summary>
    public float t => MathF.Max(0f, Clock.RealTime - _startTime);
}
