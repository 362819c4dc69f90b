namespace Kestrel.Platform;

/// <summary>Wait instructions that a frame task yields. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Game-time seconds (scaled, paused with the game clock).</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Real seconds, independent of the game clock's scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Until after this frame's rendering.</summary>
    public static WaitInstruction EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0);

    /// <summary>Until the predicate holds; checked once a frame, from the next frame on.</summary>
    public static WaitInstruction Until(Func<bool> predicate) => new(WaitKind.Until, 0) { Predicate = predicate };

    /// <summary>While the predicate holds; checked once a frame, from the next frame on.</summary>
    public static WaitInstruction While(Func<bool> predicate) => new(WaitKind.Until, 0) { Predicate = () => !predicate() };

    /// <summary>Until an asynchronous operation has completed (in any way).</summary>
    public static WaitInstruction For(Task task) => new(WaitKind.Until, 0) { Predicate = () => task.IsCompleted };
}

public enum WaitKind
{
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
}

public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    internal Func<bool>? Predicate { get; init; }
}
