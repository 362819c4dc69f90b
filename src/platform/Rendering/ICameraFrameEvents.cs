namespace Kestrel.Platform.Rendering;

/// <summary>
/// A renderer that says when the frame's cameras have drawn into the screen and nothing else has
/// yet (the UI comes after): the moment at which the screen holds exactly the cameras' picture.
/// A renderer may also keep that picture apart from the UI for a while
/// (<see cref="HoldScenePicture"/>), so that it can be read back without waiting for it.
/// </summary>
public interface ICameraFrameEvents
{
    event Action? CamerasDrawn;

    /// <summary>Asks for the cameras' picture to be kept apart from the UI until the matching <see cref="ReleaseScenePicture"/>.</summary>
    void HoldScenePicture()
    {
    }

    void ReleaseScenePicture()
    {
    }

    /// <summary>The cameras' picture of the frame without the UI while it is kept apart; null otherwise (then the screen holds it when <see cref="CamerasDrawn"/> is raised).</summary>
    RenderTexture? ScenePicture => null;

    /// <summary>
    /// True when the frame's screen picture, drawn by <paramref name="camera"/> with its own
    /// culling mask, is also what it draws with <paramref name="cullingMask"/> (nothing in view
    /// on a layer only one of the masks shows).
    /// </summary>
    bool ShowsSameInView(Camera camera, int cullingMask) => camera.cullingMask == cullingMask;

    /// <summary>
    /// True where reading a target is a copy on the calling thread anyway (a renderer drawing on
    /// the processor): a read of the screen when the cameras have drawn then costs only the copy,
    /// and keeping the picture apart would cost more.
    /// </summary>
    bool ReadsAreCopies => false;
}
