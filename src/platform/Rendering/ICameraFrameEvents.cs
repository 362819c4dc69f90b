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
    /// For a capture that renders <paramref name="camera"/> into <paramref name="target"/> with
    /// <paramref name="cullingMask"/> every frame: true when the frame just drawn did that as its
    /// screen picture, so the capture need not render again; each call asks the same of the next
    /// frame. A renderer does it only where the result is the same as two renders.
    /// </summary>
    bool TryShareScreenRender(Camera camera, RenderTexture target, int cullingMask) => false;
}
