namespace Kestrel.Platform.AR;

/// <summary>Moves its node (the AR camera) to the device's camera pose, in session space.</summary>
public sealed class ARPoseDriver : Component
{
    private ARRuntime? _runtime;

    protected override void Awake()
    {
        _runtime = ARRuntime.Current;
        _runtime.poseDrivers.Add(this);
    }

    protected override void OnDestroy() => _runtime?.poseDrivers.Remove(this);

    internal void Apply(IARProvider device)
    {
        if (!IsActiveAndEnabled) return;
        var pose = device.CameraPose;
        Node.SetLocalPose(pose.Position, pose.Rotation);
    }
}
