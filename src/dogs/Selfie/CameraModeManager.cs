using Kestrel.Platform;
using Kestrel.Shell;

namespace Kestrel.Dogs.Selfie;

/// <summary>The camera switch for buttons and state lists: runs the selfie or AR list, then switches when the view changes.</summary>
public sealed class CameraModeManager : Component
{
    public CameraViewMode defaultMode = CameraViewMode.Rear;
    public AccessSceneData? arSceneData;
    public CallbackList selfieEvent = new();
    public CallbackList arEvent = new();
    [RuntimeState] public int viewModeCount;

    private CameraMode? _cameraMode;

    public CameraMode? cameraMode => _cameraMode ??= GetComponent<CameraMode>();

    protected override void Start()
    {
        viewModeCount = Enum.GetValues<CameraViewMode>().Length;
        SetCameraMode(defaultMode);
    }

    protected override void OnDestroy()
    {
        // The camera looks the way it did when this content came.
        if (cameraMode is { } mode && !mode.CameraModeMatchesInitialDirection()) ToggleCameraMode();
    }

    public void SetCameraMode(CameraViewMode mode)
    {
        if (mode == CameraViewMode.Selfie) selfieEvent.Invoke();
        else arEvent.Invoke();
        if (cameraMode is { } camera && mode != camera.CurrentCameraView) camera.CurrentCameraView = mode;
    }

    public void ToggleCameraMode()
    {
        int count = Math.Max(viewModeCount, 1);
        SetCameraMode((CameraViewMode)(((int)(cameraMode?.CurrentCameraView ?? defaultMode) + 1) % count));
    }

    public void EnterArMode() => SetCameraMode(CameraViewMode.Rear);

    public void EnterSelfieMode() => SetCameraMode(CameraViewMode.Selfie);

    public void ResetCameraMode() => SetCameraMode(defaultMode);
}
