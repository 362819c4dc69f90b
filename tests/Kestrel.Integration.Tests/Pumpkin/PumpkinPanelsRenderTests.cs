/*
 * Builds the customization tray and the scan confirmation panel on a canvas and captures the
 * screen with each. The tray test compares pixels between the closed and the open state; the
 * confirmation test mainly produces a picture to look at. Both switch the pumpkin itself off and
 * pass on its Selection or Update part, and both take pictures through Shot.
 */
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Integration.Tests.Pumpkin;

[Collection(DisplayCollection.Name)]
public sealed class PumpkinPanelsRenderTests(DisplayFixture display)
{
    /// <summary>
    /// When this is unset or empty, Shot writes no files and the tests still run.
    /// </summary>
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("KESTREL_PUMPKIN_SHOTS");

    [DisplayFact]
    public void The_open_tray_covers_the_bottom_of_the_screen_and_the_closed_one_only_its_tabs() => display.WithStage((host, stage) =>
    {
        using var painting = new UiPainting(host);
        var parts = PumpkinContent.Build(stage);
        parts.Setup.SetActive(false);
        var canvas = UIFactory.Canvas("Canvas", parent: stage);
        var wall = CustomizationContent.BuildTray(canvas, parts.Selection);
        host.RunFrame(1.0 / 60.0);
        host.RunFrame(1.0 / 60.0);
        var closed = Shot(host, "tray-closed");

        wall.ShowWall(true, true);
        // Gives the tray 40 / 60, about 0.67 s, of frame time after ShowWall before the picture is
        // taken.
        for (int i = 0; i < 40; i++) host.RunFrame(1.0 / 60.0);
        var open = Shot(host, "tray-open");

        // Half-way up the screen's lower third: camera view when closed, the tray's panel when open.
        int x = open.Width / 2, y = open.Height / 5;
        Assert.NotEqual(closed.GetPixel32(x, y), open.GetPixel32(x, y));
        // The tab bar shows in both.
        int tabs = (int)(open.Height * 0.04f);
        // Reads the closed shot: near the bottom edge, at 4% of the height, the pixel must be
        // neither fully transparent nor opaque black. On a screen 390 high that is row 15.
        Assert.True(closed.GetPixel32(x, tabs).a > 0 && closed.GetPixel32(x, tabs) != new Kestrel.Platform.Rendering.Color32(0, 0, 0, 255));
    });

    [DisplayFact]
    public void Confirmation_panel_renders_for_a_look() => display.WithStage((host, stage) =>
    {
        using var painting = new UiPainting(host);
        var parts = PumpkinContent.Build(stage);
        parts.Setup.SetActive(false);
        var canvas = UIFactory.Canvas("Canvas", parent: stage);
        var panel = ScanConfirmationContent.BuildPanel(canvas, parts.Update);
        host.RunFrame(1.0 / 60.0);
        // The panel's parts are set by hand here, without running a scan, and the next frame draws
        // them.
        panel.scanConfirmationUIObj!.SetActive(true);
        panel.completeUI!.SetActive(false);
        panel.previewDrawing!.texture = SampleDrawing.Face();
        // Matches the sample pattern, 900 × 600 texels, so the preview is not stretched.
        panel.previewDrawing.GetComponent<AspectRatioFitter>()!.aspectRatio = 1.5f;
        host.RunFrame(1.0 / 60.0);
        var shot = Shot(host, "confirmation");
        Assert.True(shot.Width > 0);
    });

    private static Kestrel.Platform.Rendering.Texture2D Shot(Kestrel.Platform.Desktop.Hosting.DesktopHost host, string name)
    {
        var shot = host.CaptureScreen();
        if (ShotFolder is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"pumpkin-{name}.png"), shot.EncodeToPNG());
        }
        return shot;
    }
}
