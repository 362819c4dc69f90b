using Kestrel.Platform;

namespace Kestrel.Dogs.Selfie;

/// <summary>Tells everything that depends on the camera view about a switch.</summary>
public sealed class OnCameraViewSwitch : CallbackList<CameraViewMode> { }
