/*
 * Mirrors the device's detected surfaces as ARPlane objects. Request passes the wanted mode to the
 * device, Sensed filters what comes back, and Apply copies each reading onto its plane.
 */
namespace Kestrel.Platform.AR;

/// <summary>Plane detection: horizontal and/or vertical surfaces, as <see cref="requestedDetectionMode"/> asks.</summary>
public sealed class ARPlaneManager : ARTrackableManager<ARPlane, SensedPlane>
{
    public PlaneDetectionMode requestedDetectionMode = PlaneDetectionMode.Horizontal;

    public CallbackList<ARTrackablesChanged<ARPlane>> planesChanged = new();

    /// <summary>
    /// Null until the first device update, which lets currentDetectionMode fall back to the
    /// requested mode.
    /// </summary>
    private PlaneDetectionMode? _currentDetectionMode;

    /// <summary>The mode the device last applied; the requested one until it has run.</summary>
    public PlaneDetectionMode currentDetectionMode => _currentDetectionMode ?? requestedDetectionMode;

    protected override void OnDeviceUpdated(IARProvider device) => _currentDetectionMode = device.CurrentPlaneDetectionMode;

    protected override string NodeNamePrefix => "ARPlane";

    protected override void Request(ARRequests r)
    {
        r.PlaneDetection = requestedDetectionMode != PlaneDetectionMode.None;
        r.PlaneDetectionMode = requestedDetectionMode;
    }

    /// <summary>
    /// Filters again by the mode requested now, because the device's list may still hold planes
    /// found under an earlier mode.
    /// </summary>
    protected override IReadOnlyList<SensedPlane> Sensed(IARProvider device) =>
        device.Planes.Where(p => Wanted(p.Alignment)).ToList();

    /// <summary>
    /// Every alignment other than Vertical counts as horizontal, so with only Vertical requested
    /// just the Vertical planes pass, and with None no plane does.
    /// </summary>
    private bool Wanted(PlaneAlignment a) => a switch
    {
        PlaneAlignment.Vertical => requestedDetectionMode.HasFlag(PlaneDetectionMode.Vertical),
        _ => requestedDetectionMode.HasFlag(PlaneDetectionMode.Horizontal),
    };

    protected override TrackableId IdOf(SensedPlane s) => s.Id;

    protected override void Apply(ARPlane t, SensedPlane s)
    {
        t.trackingState = s.State;
        t.size = s.Size;
        t.alignment = s.Alignment;
        t.boundary = s.Boundary;
        t.ApplyPose(s.Pose);
    }

    protected override void RaiseChanged(ARTrackablesChanged<ARPlane> changes) => planesChanged.Invoke(changes);
}
