namespace Kestrel.Platform.UI;

/// <summary>How a canvas is placed: over everything, or with a camera (drawn before overlay canvases).</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}
