namespace Kestrel.Platform.AR;

/// <summary>Feature points: the device's point clouds, growing as more of the room is seen.</summary>
public sealed class ARPointCloudManager : ARTrackableManager<ARPointCloud, SensedPointCloud>
{
    public CallbackList<ARTrackablesChanged<ARPointCloud>> pointCloudsChanged = new();

    protected override string NodeNamePrefix => "ARPointCloud";

    /// <summary>Total number of feature points over all clouds.</summary>
    public int featurePointCount
    {
        get
        {
            int n = 0;
            foreach (var pc in trackables.Values) n += pc.positions.Length;
            return n;
        }
    }

    /// <summary>Shows or hides the visualisers of every point cloud.</summary>
    public void SetVisualizersEnabled(bool enabled)
    {
        foreach (var pc in trackables.Values)
            foreach (var v in pc.Node.GetComponentsInChildren<ARPointCloudVisualizer>(includeInactive: true))
                v.Enabled = enabled;
    }

    protected override void Request(ARRequests r) => r.PointClouds = true;
    protected override IReadOnlyList<SensedPointCloud> Sensed(IARProvider device) => device.PointClouds;
    protected override TrackableId IdOf(SensedPointCloud s) => s.Id;

    protected override void Apply(ARPointCloud t, SensedPointCloud s)
    {
        t.trackingState = s.State;
        t.positions = s.Positions;
        t.identifiers = s.Identifiers;
        t.ApplyPose(s.Pose);
    }

    protected override void RaiseChanged(ARTrackablesChanged<ARPointCloud> changes) => pointCloudsChanged.Invoke(changes);
}
