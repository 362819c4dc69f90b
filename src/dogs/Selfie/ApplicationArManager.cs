using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Shell;

namespace Kestrel.Dogs.Selfie;

/// <summary>Asks the AR session for full tracking in the rear view and rotation-only tracking while the front camera is active.</summary>
public sealed class ApplicationArManager : Component
{
    [RuntimeState] public AccessSceneData? mainSceneData;
    [RuntimeState] public Dictionary<CameraViewMode, TrackingMode> cameraViewModeTrackingModeMap = new()
    {
        [CameraViewMode.Rear] = TrackingMode.PositionAndRotation,
        [CameraViewMode.Selfie] = TrackingMode.RotationOnly,
    };

    protected override void Awake() => mainSceneData = DogSceneAccess.Find(this);

    public void SetTrackingMode(CameraViewMode mode)
    {
        mainSceneData = DogSceneAccess.Live(mainSceneData) ?? DogSceneAccess.Find(this);
        if (mainSceneData?.arSessionScript is not { } session) return;
        if (cameraViewModeTrackingModeMap.TryGetValue(mode, out var tracking)) session.requestedTrackingMode = tracking;
    }
}
