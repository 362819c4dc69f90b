namespace Kestrel.Platform.Rendering;

/// <summary>
/// The renderer of the headless host: it draws nothing. Reading back a render texture (or the
/// screen) fills the requested block with transparent black, so code that captures photos runs
/// the same way and gets images of the right size, only empty.
/// </summary>
public sealed class NullRenderer : IRenderer, ICameraFrameEvents
{
    private RenderTexture? _screen;

    public bool DrawsPixels => false;

    /// <summary>A render texture of the current screen size; replaced when the screen size changes.</summary>
    public RenderTexture ScreenTexture
    {
        get
        {
            if (_screen is null || _screen.Width != Screen.Width || _screen.Height != Screen.Height)
                _screen = new RenderTexture(Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1)) { Name = "Screen" };
            return _screen;
        }
    }

    /// <summary>Counts frames and single-camera renders, so tests can see that drawing was requested.</summary>
    public int FramesRendered { get; private set; }
    public int CameraRenders { get; private set; }

    public void RenderFrame()
    {
        FramesRendered++;
        CamerasDrawn?.Invoke();
    }

    public event Action? CamerasDrawn;

    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        CameraRenders++;
    }

    public void ReadPixels(RenderTexture source, PixelRect rect, Texture2D destination, int destX, int destY)
    {
        PixelReadback.Check(source, rect, destination, destX, destY);
        var pixels = destination.Pixels;
        for (int row = 0; row < rect.Height; row++)
            pixels.Slice((destY + row) * destination.Width + destX, rect.Width).Clear();
        destination.MarkDirty();
    }

    private Color32[] _readback = [];

    /// <summary>Delivers cleared pixels of the source's size at once.</summary>
    public void ReadPixelsAsync(RenderTexture source, ReadbackCallback onReady)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(onReady);
        int count = source.Width * source.Height;
        if (_readback.Length != count) _readback = new Color32[count];
        onReady(_readback);
    }

    public void FlushReadbacks()
    {
    }
}
