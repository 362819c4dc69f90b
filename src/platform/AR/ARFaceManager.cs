namespace Kestrel.Platform.AR;

/// <summary>Face tracking through the front camera.</summary>
public sealed class ARFaceManager : ARTrackableManager<ARFace, SensedFace>
{
    public int requestedMaximumFaceCount = 1;

    public CallbackList<ARTrackablesChanged<ARFace>> facesChanged = new();

    /// <summary>What the device's face tracking supports; null when it has none.</summary>
    public FaceTrackingCapabilities? descriptor => ARRuntime.Current.Provider?.FaceCapabilities;

    private int? _currentMaximumFaceCount;

    /// <summary>The maximum the device last applied; the requested one until it has run.</summary>
    public int currentMaximumFaceCount => _currentMaximumFaceCount ?? requestedMaximumFaceCount;

    protected override void OnDeviceUpdated(IARProvider device) => _currentMaximumFaceCount = device.CurrentMaximumFaceCount;

    protected override string NodeNamePrefix => "ARFace";

    protected override void Request(ARRequests r)
    {
        r.FaceTracking = true;
        r.MaximumFaceCount = requestedMaximumFaceCount;
    }

    protected override IReadOnlyList<SensedFace> Sensed(IARProvider device) => device.Faces;
    protected override TrackableId IdOf(SensedFace s) => s.Id;

    protected override void Apply(ARFace t, SensedFace s)
    {
        t.trackingState = s.State;
        t.ApplyPose(s.Pose);
    }

    protected override void RaiseChanged(ARTrackablesChanged<ARFace> changes) => facesChanged.Invoke(changes);
}
