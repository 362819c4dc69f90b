namespace Kestrel.Carving;

/// <summary>What the coaching overlay shows.</summary>
public enum CoachingMode
{
    None,
    /// <summary>The session is starting: move the phone slowly to look around.</summary>
    Starting,
    /// <summary>Tracking that was there is lost.</summary>
    TrackingLost,
}
