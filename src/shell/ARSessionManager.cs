/*
 * Lends the AR session the content's settings for as long as this component is enabled. OnEnable
 * saves the session's values into the default fields, then applies its own; OnDisable writes the
 * saved ones back. Both reach the session through the AccessSceneData on the same node and do
 * nothing without it.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

/// <summary>Applies the content's session settings while enabled and restores the main scene's afterwards.</summary>
public sealed class ARSessionManager : Component
{
    public bool attemptUpdate = true;
    public bool matchFrameRate = true;
    public TrackingMode trackingMode = TrackingMode.PositionAndRotation;

    public bool defaultAttemptUpdate = true;
    public bool defaultMatchFrameRate = true;
    public TrackingMode defaultTrackingMode = TrackingMode.PositionAndRotation;

    /// <summary>The session's settings were saved at the last enable, so there is something to put back.</summary>
    [RuntimeState] private bool _borrowed;

    private ARSession? Session()
    {
        var session = GetComponent<AccessSceneData>()?.arSessionScript;
        if (session is null) Log.Error("ARSessionManager::ERROR: No access to arSessionScript");
        return session;
    }

    protected override void OnEnable()
    {
        var session = Session();
        if (session is null) return;
        // The session is off while its settings change and comes back on only after the last one
        // is set.
        session.Enabled = false;
        // Saving must precede the assignments below, or the content's own values would be restored
        // later. The values in effect are read here, while restoring writes them as requests.
        defaultAttemptUpdate = session.attemptUpdate;
        defaultMatchFrameRate = session.matchFrameRateEnabled;
        defaultTrackingMode = session.currentTrackingMode;
        _borrowed = true;
        session.attemptUpdate = attemptUpdate;
        session.matchFrameRateRequested = matchFrameRate;
        session.requestedTrackingMode = trackingMode;
        session.Enabled = true;
    }

    protected override void OnDisable()
    {
        var session = Session();
        // Without a preceding save the default fields hold only their initial values, which must
        // not reach the session.
        if (session is null || !_borrowed) return;
        _borrowed = false;
        session.attemptUpdate = defaultAttemptUpdate;
        session.matchFrameRateRequested = defaultMatchFrameRate;
        session.requestedTrackingMode = defaultTrackingMode;
    }
}
