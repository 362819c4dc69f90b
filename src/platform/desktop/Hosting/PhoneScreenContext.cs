using Kestrel.Platform.Desktop.Rendering;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// Handed to screen painters after the cameras drew the frame. Drawing goes into the phone
/// screen (so photos, videos and screenshots of the screen include it) with Raylib's 2D calls,
/// which put the origin at the top-left with y down; engine screen points have it at the
/// bottom-left, <see cref="ToRaylib"/> converts.
/// </summary>
public sealed class PhoneScreenContext
{
    internal PhoneScreenContext(DesktopRenderer renderer, RenderTexture target)
    {
        Renderer = renderer;
        Target = target;
    }

    public DesktopRenderer Renderer { get; }

    /// <summary>
    /// The current drawing target while painters run: the phone screen, or while a recording
    /// keeps the cameras' picture apart, the UI layer that goes over it (same size).
    /// </summary>
    public RenderTexture Target { get; }

    public int Width => Target.Width;
    public int Height => Target.Height;

    /// <summary>An engine screen point (bottom-left origin) in Raylib's top-left coordinates.</summary>
    public System.Numerics.Vector2 ToRaylib(System.Numerics.Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);
}
