namespace Kestrel.Platform.AR;

/// <summary>Tracking mode requested from the session.</summary>
public enum TrackingMode
{
    DontCare = 0,
    RotationOnly = 1,
    PositionAndRotation = 2,
}
