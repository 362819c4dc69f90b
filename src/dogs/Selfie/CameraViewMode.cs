namespace Kestrel.Dogs.Selfie;

/// <summary>Which camera the dog experience looks through.</summary>
public enum CameraViewMode
{
    Rear = 0,
    Selfie = 1,
}
