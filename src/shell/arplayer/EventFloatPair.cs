namespace Kestrel.Shell.ARPlayer;

/// <summary>An event and the time, in seconds, at which a timed sequence emits it.</summary>
public sealed class EventFloatPair
{
    public float Value;
    public ARPlayerEvent? Event;
}
