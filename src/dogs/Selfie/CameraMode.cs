/*
 * Switches between the rear and selfie views. Awake spawns the selfie container under the AR
 * camera and finds the camera manager there, on which SetCameraMode depends. SetCameraMode shows
 * or hides the container, notifies listeners and then requests the facing. Setting
 * CurrentCameraView does the same, but only on a change, and also records the view.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Rendering;
using ARCameraManager = Kestrel.Platform.AR.ARCameraManager;

namespace Kestrel.Dogs.Selfie;

/// <summary>
/// The rear or front camera of the dog experience: requests the camera facing, shows the selfie
/// container only in the selfie view, and tells everything that depends on the view.
/// </summary>
public sealed class CameraMode : Component
{
    [RuntimeState] public ARCameraManager? aRCameraManager;
    public OnCameraViewSwitch? onCameraViewSwitch = new();
    [RuntimeState] public CameraViewMode currentCameraView = CameraViewMode.Rear;
    [RuntimeState] public Dictionary<CameraViewMode, CameraFacingDirection> cameraViewModeMap = new();
    [RuntimeState] public SelfieContainerFactory selfieFactory = new();
    [RuntimeState] public CameraFacingDirection initialCameraMode;

    /// <summary>
    /// May refer to a destroyed node; read it through selfieAssets, which then gives null.
    /// </summary>
    private Node? _selfieAssets;

    /// <summary>The selfie container under the AR camera; the selfie dog's parent.</summary>
    public Node? selfieAssets => _selfieAssets is { IsAlive: true } n ? n : null;

    public CameraViewMode CurrentCameraView
    {
        get => currentCameraView;
        set
        {
            if (value == currentCameraView) return;
            SetCameraMode(value);
            // Stored after the switch, so listeners that read CurrentCameraView during the event
            // still see the old view and should use their argument.
            currentCameraView = value;
        }
    }

    protected override void Awake()
    {
        onCameraViewSwitch ??= new OnCameraViewSwitch();
        cameraViewModeMap = new Dictionary<CameraViewMode, CameraFacingDirection>
        {
            [CameraViewMode.Rear] = CameraFacingDirection.World,
            [CameraViewMode.Selfie] = CameraFacingDirection.User,
        };
        var camera = DogSceneAccess.ARCamera(this);
        // Without an AR camera there is neither container nor manager, and SetCameraMode only logs
        // an error.
        if (camera is null) return;
        _selfieAssets = selfieFactory.SpawnSelfieContainer(camera.Node);
        aRCameraManager = camera.Node.GetComponentInChildren<ARCameraManager>(includeInactive: true);
        // Kept as the reference for CameraModeMatchesInitialDirection.
        if (aRCameraManager is not null) initialCameraMode = aRCameraManager.requestedFacingDirection;
    }

    protected override void OnDestroy() => onCameraViewSwitch?.RemoveAllListeners();

    public void SetCameraMode(CameraViewMode mode)
    {
        var service = DogSceneAccess.Live(aRCameraManager);
        if (service is null)
        {
            Log.Error("CameraMode::SetCameraMode:aRCameraManager is null");
            return;
        }
        // Done before the event, so listeners find the container already in its new state.
        selfieAssets?.SetActive(mode == CameraViewMode.Selfie);
        onCameraViewSwitch?.Invoke(mode);
        // Rear and Selfie are the mapped views; another value would throw here, after the
        // listeners have run.
        var target = cameraViewModeMap[mode];
        Log.Error("---Changing camera facing direction to: " + target + ", from: " + service.requestedFacingDirection);
        // The facing is written only when it differs, so repeating a view makes no new request,
        // though listeners are told again.
        if (service.requestedFacingDirection != target) service.requestedFacingDirection = target;
    }

    /// <summary>True while the facing found at creation is the one requested.</summary>
    public bool CameraModeMatchesInitialDirection() =>
        DogSceneAccess.Live(aRCameraManager) is not { } service || service.requestedFacingDirection == initialCameraMode;
}
