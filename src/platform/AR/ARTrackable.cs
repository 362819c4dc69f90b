namespace Kestrel.Platform.AR;

/// <summary>A node the device tracks, made under "Trackables" from its manager's template.</summary>
public abstract class ARTrackable : Component
{
    public TrackableId trackableId { get; internal set; }
    public TrackingState trackingState { get; internal set; }

    /// <summary>The pose in session space, as the device reported it.</summary>
    public Pose sessionPose { get; internal set; }

    internal void ApplyPose(Pose pose)
    {
        sessionPose = pose;
        Node.SetLocalPose(pose.Position, pose.Rotation);
    }
}
