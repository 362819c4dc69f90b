namespace Kestrel.Carving;

/// <summary>Which camera the carving experience looks through.</summary>
public enum CameraViewMode
{
    Rear = 0,
    Selfie = 1,
}
