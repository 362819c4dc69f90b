namespace Kestrel.Platform.AR;

/// <summary>Tracking state of a trackable; only <see cref="Tracking"/> counts as tracked.</summary>
public enum TrackingState
{
    None = 0,
    Limited = 1,
    Tracking = 2,
}
