/*
 * Creates, tracks and removes anchors on the AR device and mirrors each as an ARAnchor. AddAnchor
 * and AttachAnchor convert the world pose to session space, ask the device for an id and register
 * the result at once through AddOwned. Later device readings reach the anchor through Apply, and a
 * new anchor stays pending until OnAnnounced.
 */
namespace Kestrel.Platform.AR;

/// <summary>Anchors: fixed poses kept by the device, made at a pose or attached to a plane.</summary>
public sealed class ARAnchorManager : ARTrackableManager<ARAnchor, SensedAnchor>
{
    public CallbackList<ARTrackablesChanged<ARAnchor>> anchorsChanged = new();

    protected override string NodeNamePrefix => "ARAnchor";

    /// <summary>Adds an anchor at a world pose; null (with an error line) when the device refuses.</summary>
    public ARAnchor? AddAnchor(Pose worldPose)
    {
        var device = ARRuntime.Current.Provider;
        if (device is null || !IsActiveAndEnabled || origin is null)
        {
            Log.Error("ARAnchorManager::ERROR: cannot add an anchor while anchor tracking is not running");
            return null;
        }
        var sessionPose = ToSessionSpace(worldPose);
        var id = device.AddAnchor(sessionPose);
        if (!id.IsValid) return null;
        // Starts from a reading made here with no tracking yet, so the caller gets an anchor
        // before the device has reported one.
        return AddOwned(id, new SensedAnchor(id, sessionPose, TrackingState.None, TrackableId.Invalid));
    }

    /// <summary>Adds an anchor attached to a plane at a world pose; it follows the plane.</summary>
    public ARAnchor? AttachAnchor(ARPlane plane, Pose worldPose)
    {
        var device = ARRuntime.Current.Provider;
        if (device is null || !IsActiveAndEnabled || origin is null || plane is null || !plane.IsAlive)
        {
            Log.Error("ARAnchorManager::ERROR: cannot attach an anchor while anchor tracking is not running");
            return null;
        }
        var sessionPose = ToSessionSpace(worldPose);
        var id = device.AttachAnchor(plane.trackableId, sessionPose);
        if (!id.IsValid) return null;
        var a = AddOwned(id, new SensedAnchor(id, sessionPose, TrackingState.None, plane.trackableId));
        if (a is not null) a.attachedPlaneId = plane.trackableId;
        return a;
    }

    public bool RemoveAnchor(ARAnchor anchor)
    {
        if (anchor is null || !anchor.IsAlive) return false;
        // Without a device this call is skipped, but the anchor is still removed on this side.
        ARRuntime.Current.Provider?.RemoveAnchor(anchor.trackableId);
        RemoveOwned(anchor);
        return true;
    }

    private Pose ToSessionSpace(Pose world)
    {
        // Callers must have checked origin for null. Only its position and rotation are undone,
        // not a scale: with an unrotated origin at (1,0,0), world (3,0,0) becomes (2,0,0).
        var o = origin!.Node;
        var inv = new Pose(o.Position, o.Rotation).Inverse();
        return world.GetTransformedBy(inv);
    }

    /// <summary>
    /// A fresh anchor may not be in the device's list yet; without this exception it could be
    /// dropped before its first report.
    /// </summary>
    protected override bool KeepWhenUnseen(ARAnchor anchor) => anchor.pending;

    protected override void Request(ARRequests r) => r.Anchors = true;
    protected override IReadOnlyList<SensedAnchor> Sensed(IARProvider device) => device.Anchors;
    protected override TrackableId IdOf(SensedAnchor s) => s.Id;

    protected override void Apply(ARAnchor t, SensedAnchor s)
    {
        t.trackingState = s.State;
        t.attachedPlaneId = s.AttachedTo;
        t.ApplyPose(s.Pose);
    }

    protected override void OnAnnounced(ARAnchor anchor) => anchor.pending = false;

    protected override void RaiseChanged(ARTrackablesChanged<ARAnchor> changes) => anchorsChanged.Invoke(changes);
}
