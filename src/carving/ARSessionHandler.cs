/*
 * Turns the AR session's state into a stable or unstable flag and tells listeners when that flag
 * flips. The session's stateChanged event only stores the latest state; Update then derives the
 * flag from it, so a change is reported on the next update rather than inside the event. Reports
 * go out only after SetActiveARSessionEvents has switched them on. Separately, each camera view
 * switch sets the session's requested tracking mode.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving;

/// <summary>
/// Watches the AR session: stable only while it tracks (state 7). Changes are reported through
/// <see cref="onSessionStabilityChange"/> while reporting is on; the tracking mode follows the camera view.
/// </summary>
public sealed class ARSessionHandler : Component
{
    [RuntimeState] public SessionTrackingState sessionState = SessionTrackingState.Stable;
    [RuntimeState] public ARSession? aRSession;
    [RuntimeState] public ARSessionState aRSessionState = ARSessionState.None;
    [RuntimeState] public CameraMode? cameraMode;
    [RuntimeState] public Dictionary<CameraViewMode, TrackingMode> cameraViewModeTrackingModeMap = new();
    public OnSessionStabilityChange onSessionStabilityChange = new();
    [RuntimeState] public bool isEmittingEvents;

    /// <summary>
    /// The session that currently holds this component's listener, kept apart from aRSession
    /// because that reference can be replaced by a newer session.
    /// </summary>
    private ARSession? _subscribed;

    public SessionTrackingState SessionState
    {
        get => sessionState;
        set
        {
            // Update assigns this on each run, so without the check listeners would be called
            // every time instead of once per change.
            if (sessionState == value) return;
            sessionState = value;
            Report(value == SessionTrackingState.Stable);
        }
    }

    protected override void Awake()
    {
        aRSession = CarvingSceneAccess.Find(this)?.arSessionScript;
        cameraMode = GetComponent<CameraMode>() ?? Engine.Current.Scenes.FindFirst<CameraMode>(includeInactive: true);
        // The field starts as Stable, so this counts as a change and reports false if reporting is
        // already on.
        SessionState = SessionTrackingState.UnStable;
        cameraViewModeTrackingModeMap = new Dictionary<CameraViewMode, TrackingMode>
        {
            [CameraViewMode.Rear] = TrackingMode.PositionAndRotation,
            [CameraViewMode.Selfie] = TrackingMode.RotationOnly,
        };
        cameraMode?.onCameraViewSwitch.AddListener(SetTrackingMode);
    }

    protected override void OnEnable()
    {
        aRSession = CarvingSceneAccess.Live(aRSession) ?? CarvingSceneAccess.Find(this)?.arSessionScript;
        if (aRSession is not null && !ReferenceEquals(_subscribed, aRSession))
        {
            aRSession.stateChanged.AddListener(OnSessionStateChanged);
            _subscribed = aRSession;
        }
        // Repeats the stable report on enabling, since the setter stays silent when the value has
        // not changed.
        if (sessionState == SessionTrackingState.Stable) Report(true);
    }

    protected override void OnDisable()
    {
        _subscribed?.stateChanged.RemoveListener(OnSessionStateChanged);
        _subscribed = null;
    }

    /// <summary>
    /// The camera view listener is added in Awake, so it stays active while the component is
    /// disabled and is removed only here.
    /// </summary>
    protected override void OnDestroy() => cameraMode?.onCameraViewSwitch.RemoveListener(SetTrackingMode);

    private void OnSessionStateChanged(ARSessionStateChanged change) => aRSessionState = change.state;

    protected override void Update()
    {
        SessionState = aRSessionState == ARSessionState.SessionTracking ? SessionTrackingState.Stable : SessionTrackingState.UnStable;
    }

    /// <summary>Turns reporting on or off; turned on while stable, it reports true at once.</summary>
    public void SetActiveARSessionEvents(bool isActive)
    {
        isEmittingEvents = isActive;
        if (isActive && sessionState == SessionTrackingState.Stable) Report(true);
    }

    public void ResetSession() => (CarvingSceneAccess.Live(aRSession) ?? CarvingSceneAccess.Find(this)?.arSessionScript)?.Reset();

    /// <summary>Requests the tracking mode of the camera view: position and rotation at the rear, rotation only for selfies.</summary>
    public void SetTrackingMode(CameraViewMode cameraViewMode)
    {
        var session = CarvingSceneAccess.Live(aRSession) ?? CarvingSceneAccess.Find(this)?.arSessionScript;
        // The map is empty until Awake fills it; a view without an entry leaves the session's mode
        // as it was.
        if (session is not null && cameraViewModeTrackingModeMap.TryGetValue(cameraViewMode, out var mode))
            session.requestedTrackingMode = mode;
    }

    private void Report(bool stable)
    {
        if (isEmittingEvents) onSessionStabilityChange.Invoke(stable);
    }
}
