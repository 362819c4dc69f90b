using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Keeps one mid-air anchor and mirrors its tracking state: found when it changes to tracking,
/// lost when it changes to anything else.
/// </summary>
public sealed class AirTrackableHandler : Component, ITrackableHandler
{
    [RuntimeState] public ARAnchorManager? aRAnchorManager;
    [RuntimeState] public ARAnchor? aRAnchor;
    [RuntimeState] public TrackingState airTrackingState = TrackingState.None;

    public CallbackList onAirTrackableFound = new();
    public CallbackList onAirTrackableLost = new();

    private ARAnchorManager? _subscribed;

    public TrackingState AirTrackableTrackingState
    {
        get => airTrackingState;
        set
        {
            if (airTrackingState == value) return;
            airTrackingState = value;
            if (value == TrackingState.Tracking) onAirTrackableFound.Invoke();
            else onAirTrackableLost.Invoke();
        }
    }

    protected override void Awake() => FindService();

    protected override void Start()
    {
        if (FindService() is { } service)
        {
            service.anchorsChanged.AddListener(OnAnchorsChanged);
            _subscribed = service;
        }
    }

    protected override void OnEnable() => SetActiveTracking(true);

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void OnDestroy() => _subscribed?.anchorsChanged.RemoveListener(OnAnchorsChanged);

    private ARAnchorManager? FindService() =>
        aRAnchorManager = CarvingSceneAccess.Live(aRAnchorManager) ?? CarvingSceneAccess.Find(this)?.arAnchorManagerScript;

    public void SetActiveTracking(bool isTrackingActive)
    {
        var service = FindService();
        if (service is not null) service.Enabled = isTrackingActive;
        if (!isTrackingActive) AirTrackableTrackingState = TrackingState.None;
    }

    /// <summary>Replaces every anchor with one new anchor at the world pose.</summary>
    public void CreateAirAnchor(Pose anchorPose)
    {
        var service = FindService();
        if (service is null) return;
        foreach (var anchor in service.Node.GetComponentsInChildren<ARAnchor>(includeInactive: true))
            if (anchor.IsAlive && !anchor.Node.IsDestroying) service.RemoveAnchor(anchor);
        aRAnchor = service.AddAnchor(anchorPose);
        // The mirror follows the new anchor, which is not tracked until the device says so.
        AirTrackableTrackingState = aRAnchor?.trackingState ?? TrackingState.None;
    }

    private void OnAnchorsChanged(ARTrackablesChanged<ARAnchor> changes)
    {
        if (!IsAlive || aRAnchor is null) return;
        if (!aRAnchor.IsAlive || aRAnchor.Node.IsDestroying || changes.removed.Contains(aRAnchor))
        {
            // The device dropped the anchor (a session reset): nothing is held any more.
            aRAnchor = null;
            AirTrackableTrackingState = TrackingState.None;
            return;
        }
        AirTrackableTrackingState = aRAnchor.trackingState;
    }

    public void OnTrackableFound() => onAirTrackableFound.Invoke();

    public void OnTrackableLost() => onAirTrackableLost.Invoke();

    public bool IsTracking() => airTrackingState == TrackingState.Tracking;

    public Node? GetTrackableTransform() => aRAnchor is not null && aRAnchor.IsAlive && !aRAnchor.Node.IsDestroying ? aRAnchor.Node : null;
}
