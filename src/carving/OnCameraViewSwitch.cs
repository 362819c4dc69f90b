using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>Told the camera view the experience switched to.</summary>
public sealed class OnCameraViewSwitch : CallbackList<CameraViewMode>;
