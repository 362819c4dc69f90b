namespace Kestrel.Platform.AR;

/// <summary>One camera frame: when it was taken, with an estimate of the light.</summary>
public readonly record struct ARCameraFrame(double Timestamp, float AverageBrightness, CameraFacingDirection Facing);
