using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Dogs.Placement;

/// <summary>Mid-air and ground anchors: makes them, removes them, and reports a tracked mid-air anchor.</summary>
public sealed class MidAirManager : Component
{
    [RuntimeState] public ARAnchorManager? aRAnchorManager;
    [RuntimeState] public ARAnchor? aRAnchor;
    public CallbackList? onAirTrackableFound = new();
    /// <summary>While true, a tracked <see cref="aRAnchor"/> raises <see cref="onAirTrackableFound"/> every frame.</summary>
    public bool activateTrackingEvents;

    protected override void Awake()
    {
        aRAnchorManager = Engine.Current.Scenes.FindFirst<ARAnchorManager>(includeInactive: true);
        onAirTrackableFound ??= new CallbackList();
    }

    protected override void OnEnable() => SetActiveTracking(true);

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void Update()
    {
        if (aRAnchor is { IsAlive: true, trackingState: TrackingState.Tracking } && activateTrackingEvents)
        {
            Log.Info("AIR Found");
            onAirTrackableFound!.Invoke();
        }
    }

    public void CreateAirAnchor(Pose pose)
    {
        if (!HasService(out var service)) return;
        RemoveAllUnusedAnchors();
        aRAnchor = service.AddAnchor(pose);
    }

    /// <summary>Replaces every anchor by one attached to the plane at the pose; null when the service refuses.</summary>
    public ARAnchor? AttachAnchorToGroundPlane(ARPlane plane, Pose pose)
    {
        if (!HasService(out var service)) return null;
        RemoveAllUnusedAnchors();
        return service.AttachAnchor(plane, pose);
    }

    public Node? GetTrackableTransform() => aRAnchor is { IsAlive: true } anchor ? anchor.Node : null;

    public void SetActiveTracking(bool active)
    {
        if (!HasService(out var service)) return;
        if (!active)
        {
            activateTrackingEvents = false;
            RemoveAllUnusedAnchors();
        }
        service.Enabled = active;
    }

    public void SetActiveTrackingEvents(bool on) => activateTrackingEvents = on;

    /// <summary>Removes every anchor of the session, whatever is attached to it.</summary>
    public void RemoveAllUnusedAnchors()
    {
        if (!HasService(out var service)) return;
        if (!service.Enabled) Log.Error("Trying to remove anchors from a disabled component.");
        foreach (var anchor in service.Node.GetComponentsInChildren<ARAnchor>(includeInactive: true))
            service.RemoveAnchor(anchor);
    }

    private bool HasService(out ARAnchorManager service)
    {
        service = aRAnchorManager!;
        return aRAnchorManager is { IsAlive: true };
    }
}
