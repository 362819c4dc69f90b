/*
 * Forwards reads of the clocks, and writes of the time scale, to the FrameClock of Engine.Current;
 * it holds no state, and access throws InvalidOperationException while no engine is set.
 */
namespace Kestrel.Platform;

/// <summary>Static view of the running engine's clocks.</summary>
public static class Clock
{
    public static float Time => Engine.Current.Clock.Time;
    public static float RealTime => Engine.Current.Clock.RealTime;
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static int FrameCount => Engine.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }
}
