/*
 * Takes one photo through CaptureMedia with a software renderer installed, then decodes the
 * gallery's PNG and samples a pixel from each layer's band. Render stores the painted pixels under
 * the target texture and ReadPixels copies them out again, so a target has to be rendered before
 * it is read. The scene holds one mesh node on each of the layers 0, 3, 5 and 12, while the
 * capture's mask admits only 0 and 3.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Photo;

/// <summary>
/// A photo's pixels, without a window: a small renderer paints every visible mesh renderer as a
/// band of its layer's colour, so the saved PNG shows exactly which layers the capture rendered.
/// </summary>
public sealed class PhotoPixelTests : IDisposable
{
    /// <summary>Paints the clear colour, then one 8-pixel band per mesh renderer whose layer the camera's mask holds.</summary>
    private sealed class LayerPaintingRenderer : IRenderer
    {
        /// <summary>
        /// Holds the latest pixels of each target. Render replaces an entry whole, so nothing from
        /// an earlier frame shows through.
        /// </summary>
        private readonly Dictionary<RenderTexture, Color32[]> _targets = new();
        private RenderTexture? _screen;

        /// <summary>
        /// Layer 3 gives (100, 170, 75). Unchecked byte casts wrap at 256, so layer 12 gives (24,
        /// 80, 44); the four layers used here still differ from each other and from black.
        /// </summary>
        public static Color32 ColourOf(int layer) => new((byte)(40 + layer * 20), (byte)(200 - layer * 10), (byte)(layer * 25), 255);

        /// <summary>
        /// First row of the layer's band. Layer 12 covers rows 96 to 103, so a target that shows it
        /// needs at least 104 rows.
        /// </summary>
        public static int BandOf(int layer) => layer * 8;

        public bool DrawsPixels => true;
        /// <summary>
        /// Created on first use and then kept, so a later change of screen size does not resize it.
        /// The lower bound of 1 avoids an empty texture.
        /// </summary>
        public RenderTexture ScreenTexture => _screen ??= new RenderTexture(Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1));

        public void RenderFrame() { }

        public void Render(Camera camera)
        {
            var target = camera.targetTexture ?? ScreenTexture;
            var pixels = new Color32[target.Width * target.Height];
            Array.Fill(pixels, (Color32)camera.clearColor);
            foreach (var r in MeshRenderer.allRenderers)
            {
                // Bit n of the mask stands for layer n, so a mask of 9 lets through layers 0 and
                // 3.
                if (!r.IsActiveAndEnabled || (camera.cullingMask & (1 << r.Node.Layer)) == 0) continue;
                int band = BandOf(r.Node.Layer);
                // Slicing throws if the band does not fit, so a target too short for a visible
                // layer fails loudly.
                pixels.AsSpan(band * target.Width, 8 * target.Width).Fill(ColourOf(r.Node.Layer));
            }
            _targets[target] = pixels;
        }

        public void ReadPixels(RenderTexture source, PixelRect rect, Texture2D destination, int destX, int destY)
        {
            // A target that was never rendered reads as zeroed pixels instead of failing.
            var from = _targets.GetValueOrDefault(source) ?? new Color32[source.Width * source.Height];
            // Copied row by row because source and destination may differ in width. Nothing is
            // clipped: the rectangle must lie inside both.
            for (int row = 0; row < rect.Height; row++)
                from.AsSpan((rect.Y + row) * source.Width + rect.X, rect.Width)
                    .CopyTo(destination.Pixels.Slice((destY + row) * destination.Width + destX, rect.Width));
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-photo-pixels-").FullName;
    private readonly Camera _camera;

    public PhotoPixelTests()
    {
        (Screen.Width, Screen.Height) = (120, 260);
        _host.Services.Renderer = new LayerPaintingRenderer();
        _host.LoadMainScene("Capture", _ => { });
        _host.Services.Gallery = new DesktopGallery(_dir);
        _host.Services.Cache = new DesktopCacheDirectory(_dir);
        _camera = new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
        {
            // The camera sees all layers, so if layers 5 and 12 are missing from the photo, the
            // capture's own mask removed them.
            c.cullingMask = ~0;
            c.clearColor = Color.Black;
        });
        foreach (int layer in new[] { 0, 3, 5, 12 })
            new Node("Layer " + layer) { Layer = layer }.AddComponent<MeshRenderer>();
    }

    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_saved_photo_shows_the_layers_of_its_mask_and_no_others_and_the_capture_event_comes_before_the_gallery_copy()
    {
        var requests = new CallbackList();
        const int mask = (1 << 0) | (1 << 3);
        var album = Path.Combine(_dir, "Pictures", "Pixels");
        var order = new List<string>();
        var media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Pixels";
            m.photoRequests = requests;
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = mask };
        });
        // The folder does not exist before the first save and GetFiles would throw then, so a
        // missing folder counts as 0.
        int GalleryFiles() => Directory.Exists(album) ? Directory.GetFiles(album).Length : 0;
        media.mediaCaptured!.AddListener(_ => order.Add($"captured, gallery {GalleryFiles()}"));
        media.captureEvent!.AddListener(() => order.Add($"capture event, gallery {GalleryFiles()}"));
        media.shutterEvent!.AddListener(() => order.Add($"shutter, gallery {GalleryFiles()}"));
        _host.Step();

        requests.Invoke();

        Assert.Equal(["captured, gallery 0", "capture event, gallery 0", "shutter, gallery 1"], order);
        var saved = Texture2D.LoadImage(File.ReadAllBytes(Directory.GetFiles(album).Single()));
        Assert.Equal((120, 260), (saved.Width, saved.Height));
        foreach (int layer in new[] { 0, 3, 5, 12 })
        {
            var expected = (mask & (1 << layer)) != 0 ? LayerPaintingRenderer.ColourOf(layer) : (Color32)Color.Black;
            // Samples the middle of the band, away from its edges: for layer 3 that is row 3 * 8 +
            // 4 = 28. A photo saved upside down would fail here too.
            Assert.Equal(expected, saved.GetPixel32(60, LayerPaintingRenderer.BandOf(layer) + 4));
        }
        // The screen view keeps its own mask: the next frame of the screen shows every layer.
        Assert.Equal(~0, _camera.cullingMask);
        Assert.Null(_camera.targetTexture);
        Assert.Empty(_host.LogSink.Errors);
    }
}
