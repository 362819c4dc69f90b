using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Renders a camera once, off screen and with its own layer mask, into a texture of fixed size.
/// The texture is allocated once and reused by every capture; the render target's memory is
/// released after each capture, since photos are rare and the target is large. A recording's
/// frames show the same camera and layers at <see cref="VideoFrameSize"/>: the screen's size
/// when the capture has the screen's shape (the encoder scales them to the capture's size), so
/// the frame's own screen render can be the video frame.
/// </summary>
public sealed class CameraTextureSource : ITextureSource
{
    public Camera? camera;
    public int layerMask;
    public int resWidth;
    public int resHeight;
    public readonly Texture2D screenShot;
    public readonly RenderTexture rt;
    /// <summary>The reduced size, long side first; turned to the screen's orientation when used.</summary>
    public (int Width, int Height) fullHD = (1920, 1280);
    private bool _recycled;

    /// <summary>A source of the screen's size, or of the full-HD size for the screen when <paramref name="reduceTextureSize"/> is set.</summary>
    public CameraTextureSource(Camera? camera, int layerMask, bool reduceTextureSize)
    {
        this.camera = camera;
        this.layerMask = layerMask;
        (resWidth, resHeight) = (Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        if (reduceTextureSize)
            (resWidth, resHeight) = CaptureSize.FullHD(fullHD, resWidth, resHeight);
        screenShot = CaptureTexturePool.Shared.TakePicture(resWidth, resHeight, "screenShot");
        rt = new RenderTexture(resWidth, resHeight) { Name = "capture target" };
    }

    public int GetWidth() => resWidth;

    public int GetHeight() => resHeight;

    /// <summary>
    /// The size of a recording's frames: the screen's when the capture has the screen's shape
    /// (within half a percent: the reduced size drops a fraction of a pixel), else the capture's.
    /// </summary>
    public (int Width, int Height) VideoFrameSize
    {
        get
        {
            int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float aspects = (float)resWidth / resHeight / ((float)w / h);
            return MathF.Abs(aspects - 1f) <= 0.005f ? (w, h) : (resWidth, resHeight);
        }
    }

    /// <summary>The capture; when there is no camera, logs it and returns the texture unchanged.</summary>
    public Texture2D GetTexture() => TryGetTexture() ?? screenShot;

    public Texture2D? TryGetTexture()
    {
        if (_recycled || !Render()) return null;
        try
        {
            screenShot.ReadPixels(rt, new PixelRect(0, 0, resWidth, resHeight));
            screenShot.Apply();
        }
        finally
        {
            rt.Release();
        }
        return screenShot;
    }

    /// <summary>
    /// Ends the source: its target's memory is freed and its picture goes to the next source of
    /// the same size (<see cref="CaptureTexturePool.Shared"/>). It captures nothing afterwards.
    /// </summary>
    public void Recycle()
    {
        if (_recycled) return;
        _recycled = true;
        rt.Release();
        CaptureTexturePool.Shared.Give(screenShot);
    }

    private bool Render()
    {
        // The camera may have been replaced since the source was made (a reloaded main scene).
        if (!camera.Alive()) camera = Camera.main;
        if (camera is null)
        {
            Log.Error("CameraTextureSource::ERROR: no camera to capture");
            return false;
        }
        try
        {
            camera.RenderInto(rt, layerMask);
        }
        catch
        {
            rt.Release();
            throw;
        }
        return true;
    }
}
