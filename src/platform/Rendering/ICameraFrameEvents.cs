namespace Kestrel.Platform.Rendering;

/// <summary>
/// A renderer that says when the frame's cameras have drawn into the screen and nothing else has
/// yet (the UI comes after): the moment at which the screen holds exactly the cameras' picture.
/// </summary>
public interface ICameraFrameEvents
{
    event Action? CamerasDrawn;
}
