namespace Kestrel.Platform.Rendering;

/// <summary>
/// The drawing backend a host installs as a platform service (<c>Engine.Services.Renderer</c>).
/// Render textures and read-back go through it; the headless host installs a
/// <see cref="NullRenderer"/>, the desktop host one that draws with OpenGL.
/// </summary>
public interface IRenderer
{
    /// <summary>False for renderers that draw nothing (read-back then yields cleared pixels).</summary>
    bool DrawsPixels { get; }

    /// <summary>
    /// The screen: what cameras without a target texture draw into, of the screen's pixel size.
    /// UI is painted over it after the cameras, and screenshots and video frames read it.
    /// </summary>
    RenderTexture ScreenTexture { get; }

    /// <summary>
    /// Draws the frame: every enabled camera in increasing depth, each into its target, with the
    /// mesh renderers whose node layer its culling mask contains. Hosts call it in the frame's
    /// render phase.
    /// </summary>
    void RenderFrame();

    /// <summary>Draws one camera now into its target texture (or the screen), whether or not it is enabled.</summary>
    void Render(Camera camera);

    /// <summary>
    /// Copies the pixels of <paramref name="rect"/> in <paramref name="source"/> into
    /// <paramref name="destination"/> with the rect's bottom-left at (destX, destY). Both use
    /// bottom-left origins and bottom-row-first storage. The destination's CPU pixels change;
    /// call <see cref="Texture2D.Apply"/> to show them.
    /// </summary>
    void ReadPixels(RenderTexture source, PixelRect rect, Texture2D destination, int destX, int destY);

    /// <summary>
    /// Copies the whole of <paramref name="source"/> into <paramref name="destination"/> now
    /// (bottom row first), waiting for its drawing to finish.
    /// </summary>
    void ReadPixels(RenderTexture source, Span<Color32> destination)
    {
        var pixels = new Texture2D(source.Width, source.Height);
        ReadPixels(source, new PixelRect(0, 0, source.Width, source.Height), pixels, 0, 0);
        pixels.Pixels.CopyTo(destination);
    }

    /// <summary>
    /// Starts copying the whole of <paramref name="source"/> to memory without waiting for the
    /// drawing to finish, and calls <paramref name="onReady"/> on the main thread with the pixels
    /// once they are there: a frame or two later, or at once for a renderer with nothing to wait
    /// for. The pixels are those the source held when this was called. Pending read-backs are
    /// delivered in order of request; <see cref="FlushReadbacks"/> delivers them all now.
    /// </summary>
    /// <remarks>Renderers without an asynchronous path read synchronously into a new texture.</remarks>
    void ReadPixelsAsync(RenderTexture source, ReadbackCallback onReady)
    {
        var pixels = new Texture2D(source.Width, source.Height);
        ReadPixels(source, new PixelRect(0, 0, source.Width, source.Height), pixels, 0, 0);
        onReady(pixels.Pixels);
    }

    /// <summary>
    /// Reads <paramref name="source"/> back as <see cref="ReadPixelsAsync(RenderTexture, ReadbackCallback)"/>
    /// does, for a receiver with memory of its own: when the pixels are read,
    /// <paramref name="destination"/> says where they go, and <paramref name="onFilled"/> is called
    /// once they are there (not when the destination gave no room). A renderer whose reads are
    /// copies on the calling thread anyway reads straight into that memory.
    /// </summary>
    void ReadPixelsAsync(RenderTexture source, ReadbackDestination destination, Action onFilled)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(onFilled);
        ReadPixelsAsync(source, pixels =>
        {
            var into = destination(pixels.Length);
            if (into.Length < pixels.Length) return;
            pixels.CopyTo(into);
            onFilled();
        });
    }

    /// <summary>Waits for every pending read-back and delivers it (the end of a recording).</summary>
    void FlushReadbacks()
    {
    }
}
