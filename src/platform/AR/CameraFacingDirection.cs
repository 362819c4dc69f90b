namespace Kestrel.Platform.AR;

public enum CameraFacingDirection
{
    None = 0,
    /// <summary>The rear camera, looking at the world.</summary>
    World = 1,
    /// <summary>The front camera, looking at the user.</summary>
    User = 2,
}
