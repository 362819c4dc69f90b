/*
 * Checks the desktop host in a hidden window: the services it installs, cameras and painters
 * drawing to the phone screen, the phone view's layout beside the side panel, and a throwing
 * painter that must not stop the next one. The host is shared by the collection, so tests that
 * register painters, panels, overlays or a log sink remove them in a finally block, before
 * WithStage destroys the nodes and runs one more frame. Captured textures have their bottom row
 * first, while Raylib drawing and PNG files start at the top.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.UI;
using Kestrel.Platform.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public sealed class DesktopHostTests(DisplayFixture display)
{
    private const int W = DisplayFixture.ScreenWidth;
    private const int H = DisplayFixture.ScreenHeight;

    [DisplayFact]
    public void The_desktop_host_installs_its_own_services_under_the_data_folder() => display.WithStage((host, _) =>
    {
        var services = host.Services;
        Assert.Same(host.Renderer, services.Renderer);
        var gallery = Assert.IsType<DesktopGallery>(services.Gallery);
        // The data folder is derived as the parent of the gallery root, because the fixture keeps
        // its temporary directory private; the cache path is then checked against the same parent.
        string data = Path.GetDirectoryName(gallery.Root)!;
        Assert.Equal(Path.Combine(data, "Pictures"), gallery.Root);
        Assert.StartsWith(Path.Combine(data, "cache"), services.Cache.TemporaryCachePath);
        Assert.IsType<FfmpegVideoRecorderFactory>(services.VideoRecorders);
        Assert.IsType<DesktopSystemInfo>(services.SystemInfo);
        // This host was asked for no TrueType fonts and no audio device.
        Assert.Same(SimpleFontMetrics.Instance, services.Fonts);
        Assert.False(services.Audio.HasDevice);
    });

    [DisplayFact]
    public void Frames_draw_cameras_then_painters_into_the_phone_screen_and_screenshots_show_it_upright() => display.WithStage((host, stage) =>
    {
        var camera = new Node("Main", stage) { LocalPosition = new Vector3(0, 0, -3) }.AddComponent<Camera>(c => c.clearColor = Color.Blue);
        Stage.Shape(stage, Stage.Cube(), Vector3.Zero, Stage.Unlit(Color.Red));
        // Raylib's 2D origin is the top-left: this strip is the screen's top rows.
        Action<PhoneScreenContext> painter = ctx =>
        {
            // The host catches what a painter throws, so a wrong size here does not fail the test
            // directly: the strip below is left undrawn and the "painted top row" check fails
            // instead.
            Assert.Equal((W, H), (ctx.Width, ctx.Height));
            Raylib_cs.Raylib.DrawRectangle(0, 0, ctx.Width, 10, Raylib_cs.Color.White);
        };
        host.ScreenPainters.Add(painter);
        string path = Path.Combine(Path.GetTempPath(), $"kestrel-shot-{Guid.NewGuid():N}.png");
        try
        {
            host.RunFrame(1.0 / 60.0);
            var screen = host.CaptureScreen();
            Assert.Equal((W, H), (screen.Width, screen.Height));
            // The strip is 10 rows high, so it covers texture rows 380 to 389; row 0 at the bottom
            // keeps the camera's blue.
            Stage.Near(new Color32(255, 255, 255, 255), screen.GetPixel32(5, H - 1), 0, "painted top row");
            Stage.Near(Stage.Blue, screen.GetPixel32(5, 0), 0, "bottom row");
            var centre = camera.WorldToScreenPoint(Vector3.Zero);
            Stage.Near(Stage.Red, screen.GetPixel32((int)centre.X, (int)centre.Y), 0, "cube");

            host.SaveScreenshot(path);
            var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((W, H), (decoded.Width, decoded.Height));
            // PNG rows run top first: the painted strip is at the start of the file.
            Assert.Equal(new byte[] { 255, 255, 255, 255 }, decoded.Data[..4]);
            // Byte offset of the last row's first pixel, at four bytes a pixel: 389 * 180 * 4 =
            // 280080.
            int lastRow = (H - 1) * W * 4;
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, decoded.Data[lastRow..(lastRow + 4)]);
        }
        finally
        {
            host.ScreenPainters.Remove(painter);
            // Runs even when an assertion failed before the file was written; File.Delete accepts
            // a missing file.
            File.Delete(path);
        }
    });

    [DisplayFact]
    public void Phone_view_keeps_the_screen_aspect_beside_the_side_panel_and_maps_points_both_ways() => display.WithStage((host, _) =>
    {
        var sections = new List<Raylib_cs.Rectangle>();
        var panel = new RecordingPanel(sections);
        host.SidePanels.Add(panel);
        PhoneViewContext? overlayView = null;
        Action<PhoneViewContext> overlay = v => overlayView = v;
        host.Overlays.Add(overlay);
        try
        {
            // Exactly one frame, because the panel records two rectangles per draw and the count
            // below expects two.
            host.RunFrame(1.0 / 60.0);
            var view = host.PhoneView;
            Assert.Equal((float)W / H, view.Width / view.Height, 3);
            Assert.True(view.X + view.Width <= host.SidePanel.X, "the phone view stays left of the panel");
            // The gap may be at most 8 window pixels; the extra 0.01 absorbs float rounding.
            Assert.True(host.SidePanel.X - (view.X + view.Width) <= 8.01f, "no empty band between the phone view and the panel");
            Assert.True(host.SidePanel.Width >= host.Options.SidePanelWidth, "the panel keeps at least its set width");
            Assert.Equal(Raylib_cs.Raylib.GetScreenWidth(), host.SidePanel.X + host.SidePanel.Width, 2);
            Assert.Equal(2, sections.Count);
            Assert.True(sections[1].Y > sections[0].Y + sections[0].Height - 0.01f, "sections stack downwards");
            Assert.NotNull(overlayView);

            // The result is null outside the phone view, so taking Value also requires the point
            // to be inside. The middle of the view must give (90, 195), half of 180 by 390.
            var centre = host.WindowToScreenPoint(new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2))!.Value;
            Assert.Equal(W / 2f, centre.X, 1);
            Assert.Equal(H / 2f, centre.Y, 1);
            var nearTop = host.WindowToScreenPoint(new Vector2(view.X + 1, view.Y + 1))!.Value;
            Assert.True(nearTop.Y > H - 4, "window top is screen top (y up)");
            // Two pixels left of the view is outside it, and must give null rather than a clamped
            // point.
            Assert.Null(host.WindowToScreenPoint(new Vector2(view.X - 2, view.Y + 5)));
            // Sends the mapped centre back through the overlay's context, so the two conversions
            // must undo each other.
            var back = overlayView!.ScreenToWindow(centre);
            Assert.Equal(view.X + view.Width / 2, back.X, 2);
        }
        finally
        {
            host.SidePanels.Remove(panel);
            host.Overlays.Remove(overlay);
        }
    });

    [DisplayFact]
    public void A_failing_painter_is_logged_and_the_others_still_draw() => display.WithStage((host, stage) =>
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        // The blue clear makes the green of the second painter tell apart from a screen nobody
        // painted.
        new Node("Main", stage).AddComponent<Camera>(c => c.clearColor = Color.Blue);
        Action<PhoneScreenContext> failing = _ => throw new InvalidOperationException("boom");
        Action<PhoneScreenContext> painting = ctx => Raylib_cs.Raylib.DrawRectangle(0, 0, ctx.Width, ctx.Height, Raylib_cs.Color.Green);
        // The failing painter is registered first: if its exception ended the painting, the green
        // one after it would never run.
        host.ScreenPainters.Add(failing);
        host.ScreenPainters.Add(painting);
        try
        {
            host.RunFrame(1.0 / 60.0);
            // These numbers are Raylib's own Green, not the pure green of Color.Green.
            Stage.Near(new Color32(0, 228, 48, 255), host.CaptureScreen().GetPixel32(W / 2, H / 2), 0);
            Assert.Contains(sink.Errors, e => e.Contains("screen painter failed") && e.Contains("boom"));
        }
        finally
        {
            host.ScreenPainters.Remove(failing);
            host.ScreenPainters.Remove(painting);
            Log.RemoveSink(sink);
        }
    });

    /// <summary>
    /// Takes a section of 40 and then one of 25 on every draw and appends both to the caller's
    /// list, so the test can compare the positions the context handed out.
    /// </summary>
    private sealed class RecordingPanel(List<Raylib_cs.Rectangle> sections) : ISidePanel
    {
        public void Draw(SidePanelContext context)
        {
            sections.Add(context.Take(40));
            sections.Add(context.Take(25));
        }
    }
}
