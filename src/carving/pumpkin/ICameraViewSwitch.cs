namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// What the selfie mirroring needs of the carving camera mode: the current view and the
/// notification on every view switch.
/// </summary>
public interface ICameraViewSwitch
{
    CameraViewMode CurrentCameraView { get; }

    Kestrel.Platform.CallbackList<CameraViewMode> onCameraViewSwitch { get; }
}
