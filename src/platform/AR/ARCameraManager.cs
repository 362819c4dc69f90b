namespace Kestrel.Platform.AR;

/// <summary>The AR camera service: which camera is wanted and in use, and one notification per camera frame.</summary>
public sealed class ARCameraManager : Component
{
    public CameraFacingDirection requestedFacingDirection = CameraFacingDirection.World;

    /// <summary>Raised for every camera frame while enabled.</summary>
    public CallbackList<ARCameraFrame> frameReceived = new();

    private ARRuntime? _runtime;

    public CameraFacingDirection currentFacingDirection =>
        _runtime?.Provider is { } p && _runtime.Session is { IsRunning: true } ? p.CurrentFacing : CameraFacingDirection.None;

    protected override void Awake()
    {
        _runtime = ARRuntime.Current;
        _runtime.cameraManagers.Add(this);
    }

    protected override void OnDestroy() => _runtime?.cameraManagers.Remove(this);

    internal void ReadFrame(IARProvider device)
    {
        if (!IsActiveAndEnabled) return;
        if (device.TryGetCameraFrame(out var frame)) frameReceived.Invoke(frame);
    }
}
