using Kestrel.Platform;
using System.Numerics;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Raylib_cs;
using KTexture2D = Kestrel.Platform.Rendering.Texture2D;

namespace Kestrel.Platform.Tests.Integration.UI;

using Color = Kestrel.Platform.Rendering.Color;
using Image = Kestrel.Platform.UI.Image;

/// <summary>
/// Paints a UI draw list into a phone-sized render texture in a real (hidden) window and reads
/// the pixels back. Needs a display: run under xvfb-run.
/// </summary>
[Collection(Kestrel.Integration.Tests.Rendering.DisplayCollection.Name)]
public sealed unsafe class UiPainterTests(Kestrel.Integration.Tests.Rendering.DisplayFixture display)
{
    private const int W = 720, H = 1560;

    // The process has one window, the display fixture's; the painting runs on its GL thread.
    [Kestrel.Integration.Tests.Rendering.DisplayFact]
    public void PaintsQuadsRadialFillsMasksAndText() => display.Run(() =>
    {
        // The fixture's phone screen is small; this test lays out at full phone size.
        var (w, h) = (Screen.Width, Screen.Height);
        (Screen.Width, Screen.Height) = (W, H);
        try
        {
            Paint();
        }
        finally
        {
            (Screen.Width, Screen.Height) = (w, h);
        }
    });

    private void Paint()
    {
        using var host = new HeadlessHost();
        host.LoadMainScene("UI", _ => { });

        {
            using var fonts = RaylibFontMetrics.Load();
            Assert.True(fonts.HasTrueTypeFont);
            host.Services.Fonts = fonts;
            var painter = new RaylibUiPainter(fonts);

            // A 2×2 texture: bottom row red, green; top row blue, white (stored bottom row first).
            var (tex, gpu) = FourTexels(new Color32(255, 255, 255, 255));
            uint id = gpu.Id;

            var canvasNode = new Node("Canvas");
            canvasNode.AddComponent<Canvas>();
            Node Rect(string name, Node parent, Vector2 pos, Vector2 size)
            {
                var n = new Node(name, parent);
                n.AddComponent<RectTransform>(r =>
                {
                    r.anchorMin = r.anchorMax = Vector2.Zero;
                    r.pivot = Vector2.Zero;
                    r.anchoredPosition = pos;
                    r.sizeDelta = size;
                });
                return n;
            }
            Rect("Background", canvasNode, Vector2.Zero, new Vector2(W, H)).AddComponent<Image>(i => i.color = new Color(0.1f, 0.1f, 0.15f));
            // Textured quad in the bottom-left: 200×200 at (20, 20).
            Rect("Picture", canvasNode, new Vector2(20, 20), new Vector2(200, 200)).AddComponent<RawImage>(r => r.texture = tex);
            // A radial fill from the top, clockwise over 70 % of a turn: a 300×300 square at (300, 20), centre (450, 170).
            Rect("Dial", canvasNode, new Vector2(300, 20), new Vector2(300, 300)).AddComponent<Image>(i =>
            {
                i.color = Color.Yellow;
                i.type = Image.Type.Filled;
                i.fillMethod = Image.FillMethod.Radial360;
                i.fillOrigin = (int)Image.Origin360.Top;
                i.fillAmount = 0.7f;
            });
            // A mask 100×100 at (20, 400) over a child twice its size.
            var mask = Rect("Mask", canvasNode, new Vector2(20, 400), new Vector2(100, 100));
            mask.AddComponent<RectMask2D>();
            Rect("Masked", mask, new Vector2(-50, -50), new Vector2(200, 200)).AddComponent<Image>(i => i.color = Color.Magenta);
            Rect("Label", canvasNode, new Vector2(20, 1300), new Vector2(680, 200)).AddComponent<Text>(t =>
            {
                t.text = "Hello Ωμέγα Привет — a label that wraps onto a second line";
                t.fontSize = 48;
                t.color = Color.White;
                t.alignment = TextAnchor.UpperLeft;
            });
            Rect("Bold", canvasNode, new Vector2(20, 1100), new Vector2(680, 80)).AddComponent<Text>(t =>
            {
                t.text = "Bold centred";
                t.fontSize = 40;
                t.fontStyle = FontStyle.Bold;
                t.color = Color.Cyan;
                t.alignment = TextAnchor.MiddleCenter;
            });

            var list = new UIDrawList();
            list.Build();
            var target = Raylib.LoadRenderTexture(W, H);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            painter.Paint(list, W, H, t => ReferenceEquals(t, tex) ? gpu : default);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render-texture rows come back bottom row first, as our screen space.
            var pixels = (Color32*)image.Data;
            Color32 At(int x, int y) => pixels[y * W + x];
            string dir = Path.Combine(Path.GetTempPath(), "kestrel-ui");
            Directory.CreateDirectory(dir);
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageFlipVertical(ref copy);
            Raylib.ExportImage(copy, Path.Combine(dir, "painter.png"));
            Raylib.UnloadImage(copy);

            // Texture corners land the right way up.
            Assert.Equal(new Color32(255, 0, 0, 255), At(60, 60));
            Assert.Equal(new Color32(0, 255, 0, 255), At(180, 60));
            Assert.Equal(new Color32(0, 0, 255, 255), At(60, 180));
            // The hand ends at 90° − 252° = −162°: the right half and most of the lower-left quarter are filled.
            Assert.Equal(Color.Yellow, (Color)At(520, 250), ColorTolerance);
            Assert.Equal(Color.Yellow, (Color)At(520, 100), ColorTolerance);
            Assert.Equal(Color.Yellow, (Color)At(380, 100), ColorTolerance);
            Assert.NotEqual(Color.Yellow, (Color)At(380, 250), ColorTolerance);
            Assert.NotEqual(Color.Yellow, (Color)At(310, 160), ColorTolerance);
            // The masked child shows only inside the mask.
            Assert.Equal(Color.Magenta, (Color)At(70, 450), ColorTolerance);
            Assert.NotEqual(Color.Magenta, (Color)At(150, 450), ColorTolerance);
            Assert.NotEqual(Color.Magenta, (Color)At(70, 380), ColorTolerance);
            // Text draws bright pixels in its box (two lines: the second starts below the first).
            Assert.True(CountBright(At, 20, 1300 + 200 - 60, 680, 60) > 200);
            Assert.True(CountBright(At, 20, 1300 + 200 - 120, 680, 55) > 100);

            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            Rlgl.UnloadTexture(id);
        }
    }

    // A sprite's radial fill (triangles) and then a plain image of the same sprite (a quad): the
    // quad once came out untextured, a white square where a disc belonged.
    [Kestrel.Integration.Tests.Rendering.DisplayFact]
    public void A_quad_after_a_fill_of_the_same_sprite_keeps_its_texture() => display.Run(() =>
    {
        var (w, h) = (Screen.Width, Screen.Height);
        (Screen.Width, Screen.Height) = (W, H);
        try
        {
            using var host = new HeadlessHost();
            host.LoadMainScene("UI", _ => { });
            using var fonts = RaylibFontMetrics.Load();
            host.Services.Fonts = fonts;
            var (tex, gpu) = FourTexels(new Color32(255, 255, 0, 255));
            uint id = gpu.Id;
            var sprite = new Sprite(tex);

            var canvasNode = new Node("Canvas");
            canvasNode.AddComponent<Canvas>();
            void Add(string name, Vector2 pos, Action<Image> setup)
            {
                var n = new Node(name, canvasNode);
                n.AddComponent<RectTransform>(r =>
                {
                    r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
                    r.anchoredPosition = pos;
                    r.sizeDelta = new Vector2(200, 200);
                });
                n.AddComponent<Image>(setup);
            }
            Add("Fill", new Vector2(300, 20), i =>
            {
                i.sprite = sprite;
                i.type = Image.Type.Filled;
                i.fillMethod = Image.FillMethod.Radial360;
                i.fillAmount = 0.99f;
            });
            Add("Plain", new Vector2(20, 20), i => i.sprite = sprite);
            Add("Plain again", new Vector2(20, 300), i => i.sprite = sprite);

            var list = new UIDrawList();
            list.Build();
            var painter = new RaylibUiPainter(fonts);
            var target = Raylib.LoadRenderTexture(W, H);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            painter.Paint(list, W, H, t => ReferenceEquals(t, tex) ? gpu : default);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            var pixels = (Color32*)image.Data;
            Color32 At(int x, int y) => pixels[y * W + x];
            try
            {
                // Both plain images show the sprite's four texels, not the blank default texture.
                foreach (int y0 in new[] { 20, 300 })
                {
                    Assert.Equal(new Color32(255, 0, 0, 255), At(60, y0 + 40));
                    Assert.Equal(new Color32(0, 255, 0, 255), At(180, y0 + 40));
                    Assert.Equal(new Color32(0, 0, 255, 255), At(60, y0 + 160));
                }
                // The fill is textured too: it shows green at its lower right and yellow at its upper right.
                Assert.Equal(new Color32(0, 255, 0, 255), At(460, 60));
                Assert.Equal(new Color32(255, 255, 0, 255), At(460, 180));
            }
            finally
            {
                Raylib.UnloadImage(image);
                Raylib.UnloadRenderTexture(target);
                Rlgl.UnloadTexture(id);
            }
        }
        finally
        {
            (Screen.Width, Screen.Height) = (w, h);
        }
    });

    /// <summary>A 2×2 point-filtered texture, uploaded: bottom row red, green; top row blue and <paramref name="topRight"/>.</summary>
    private static (KTexture2D Texture, Raylib_cs.Texture2D Gpu) FourTexels(Color32 topRight)
    {
        var tex = new KTexture2D(2, 2);
        tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel32(1, 0, new Color32(0, 255, 0, 255));
        tex.SetPixel32(0, 1, new Color32(0, 0, 255, 255));
        tex.SetPixel32(1, 1, topRight);
        tex.FilterMode = FilterMode.Point;
        uint id;
        fixed (Color32* p = tex.Pixels) id = Rlgl.LoadTexture(p, 2, 2, PixelFormat.UncompressedR8G8B8A8, 1);
        return (tex, new Raylib_cs.Texture2D { Id = id, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static readonly IEqualityComparer<Color> ColorTolerance =
        EqualityComparer<Color>.Create((a, b) => a.ApproximatelyEquals(b, 0.02f), c => 0);

    private static int CountBright(Func<int, int, Color32> at, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            if (at(x, y).r > 180 && at(x, y).g > 180) n++;
        return n;
    }
}
