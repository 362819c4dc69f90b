namespace Kestrel.Platform.AR;

/// <summary>State of the AR session. Only <see cref="SessionTracking"/> counts as stable.</summary>
public enum ARSessionState
{
    None = 0,
    Unsupported = 1,
    CheckingAvailability = 2,
    NeedsInstall = 3,
    Installing = 4,
    Ready = 5,
    SessionInitializing = 6,
    SessionTracking = 7,
}
