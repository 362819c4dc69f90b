using Kestrel.Platform;
using Kestrel.Platform.AR;
using ARCameraManager = Kestrel.Platform.AR.ARCameraManager;

namespace Kestrel.Carving;

/// <summary>
/// The rear or front camera of the carving experience: requests the camera facing from the AR
/// camera service and tells everything that depends on the facing.
/// </summary>
public sealed class CameraMode : Component
{
    [RuntimeState] public ARCameraManager? aRCameraManager;
    public OnCameraViewSwitch onCameraViewSwitch = new();
    [RuntimeState] public CameraViewMode currentCameraView = CameraViewMode.Rear;

    [RuntimeState] public Dictionary<CameraViewMode, CameraFacingDirection> cameraViewModeMap = new();

    private CameraFacingDirection? _facingBeforeContent;

    /// <summary>Writing a different view switches the camera and notifies; the same view does nothing.</summary>
    public CameraViewMode CurrentCameraView
    {
        get => currentCameraView;
        set
        {
            if (value == currentCameraView) return;
            SetCameraMode(value);
            currentCameraView = value;
        }
    }

    protected override void Awake()
    {
        aRCameraManager = FindCameraService();
        _facingBeforeContent = aRCameraManager?.requestedFacingDirection;
        cameraViewModeMap = new Dictionary<CameraViewMode, CameraFacingDirection>
        {
            [CameraViewMode.Rear] = CameraFacingDirection.World,
            [CameraViewMode.Selfie] = CameraFacingDirection.User,
        };
    }

    protected override void Start() => SetCameraMode(CameraViewMode.Rear);

    protected override void OnDestroy()
    {
        onCameraViewSwitch.RemoveAllListeners();
        // The main scene's camera looks where it did before this content borrowed it.
        if (_facingBeforeContent is { } facing && CarvingSceneAccess.Live(aRCameraManager) is { } service)
            service.requestedFacingDirection = facing;
    }

    /// <summary>Requests the facing of the view and notifies, whatever the current view.</summary>
    public void SetCameraMode(CameraViewMode newCameraViewMode)
    {
        aRCameraManager = CarvingSceneAccess.Live(aRCameraManager) ?? FindCameraService();
        if (aRCameraManager is not null && cameraViewModeMap.TryGetValue(newCameraViewMode, out var facing))
            aRCameraManager.requestedFacingDirection = facing;
        onCameraViewSwitch.Invoke(newCameraViewMode);
    }

    private ARCameraManager? FindCameraService() => CarvingSceneAccess.ARCamera(this)?.GetComponent<ARCameraManager>();
}
