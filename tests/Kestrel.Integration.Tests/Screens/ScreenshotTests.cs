/*
 * Builds the launch and capture screens under a stage node, drives them through button presses and
 * simulated frames, and checks single pixels of the painted result. WithUi wraps each test: it
 * installs fonts and a UI painter on the host, runs the body and undoes both. Inside a body the
 * order is act, run a frame, then Shoot, because a change shows only once a frame has painted it.
 * At turns design coordinates into screen pixels, so the checks don't depend on the real screen
 * width.
 */
using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Carving.Content.Audio;
using Kestrel.Carving.Content.Screens;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Integration.Tests.Screens;

/// <summary>
/// The carving launch screen and the capture screen painted on the phone screen in a real
/// window. Screenshots are left in the temporary folder under "kestrel-screens".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenshotTests(DisplayFixture display)
{
    /// <summary>
    /// Screen pixels per design unit. A screen 360 pixels wide would give 0.5, so design point
    /// (140, 150) would read pixel (70, 75).
    /// </summary>
    private const float Scale = DisplayFixture.ScreenWidth / 720f;
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "kestrel-screens");

    [DisplayFact]
    public void The_launch_screen_shows_the_first_card_and_the_start_button() => WithUi((host, stage) =>
    {
        CarvingAudio.Build(stage);
        var canvas = UIFactory.Canvas("Canvas", parent: stage);
        var screens = CarvingScreens.BuildAll(canvas);
        host.RunFrame(0.1);
        var shot = Shoot(host, "launch.png");

        var start = At(shot, 140, 150);
        Assert.True(start.r > 200 && start.g is > 100 and < 180 && start.b < 80, $"the Start button is orange, got {start}");
        // The first card's picture: the cardboard box in the middle of the card.
        var box = At(shot, 360, 900);
        Assert.True(box.r > 120 && box.r > box.b + 40, $"the box of the first card shows, got {box}");

        // Two presses step the tutorial on to its last card before Start is pressed.
        screens.LaunchUI.tutorial.nextStepButton!.Press();
        screens.LaunchUI.tutorial.nextStepButton.Press();
        host.RunFrame(0.1);
        Shoot(host, "launch-last-card.png");
        CarvingScreens.StartButton(screens.LaunchUI).Press();
        host.RunFrame(0.1);
        // Reads the same point as the orange check above, so red falling from over 200 to under 60
        // shows that something now covers the button.
        var covered = At(Shoot(host, "loading-cover.png"), 140, 150);
        Assert.True(covered.r < 60 && covered.b < 80, $"the loading cover hides the Start button, got {covered}");
    });

    [DisplayFact]
    public void The_capture_screen_draws_round_fills_and_the_ring_grows_during_a_hold() => WithUi((host, stage) =>
    {
        new Node("Camera", stage).AddComponent<Camera>(c => c.clearColor = new Color(0.2f, 0.3f, 0.3f));
        var canvas = UIFactory.Canvas("Canvas", parent: stage);
        var ui = CarvingCaptureScreen.Build(canvas);
        int y = (int)CarvingCaptureScreen.Config.captureButtonHeight;
        ui.SetVisibility(true);
        host.RunFrame(0.1);
        var idle = Shoot(host, "capture-idle.png");
        Assert.True(At(idle, 360, y).r > 240, "the button face is white");

        var button = ui.Node.GetComponentInChildren<VideoCaptureButton>()!;
        button.OnPointerDown(new PointerEventData(0));
        // Forty frames of 0.1 s make a hold of 4 simulated seconds, enough to fill part of the
        // ring but not all of it.
        for (int i = 0; i < 40; i++) host.RunFrame(0.1);
        Assert.True(ui.isRecording);
        var held = Shoot(host, "capture-hold.png");
        // Both samples lie on a diagonal about 95 units from the button's centre (67 × √2), on
        // opposite sides, so one can be filled while the other is not.
        var ringUpperRight = At(held, 360 + 67, y + 67);
        var ringLowerLeft = At(held, 360 - 67, y - 67);
        Assert.True(ringUpperRight.r > 180 && ringUpperRight.b < 110, $"the countdown ring has passed the upper right, got {ringUpperRight}");
        Assert.True(ringLowerLeft.b > 110, $"the countdown ring has not reached the lower left, got {ringLowerLeft}");
        // A partly filled ring is still a ring: the corner of its square stays clear.
        var corner = At(held, 452, y + 92);
        Assert.True(corner.r < 90, $"the filled ring leaves its square's corner clear, got {corner}");
        button.OnPointerUp(new PointerEventData(0));
        host.RunFrame(0.1);
        Assert.False(ui.isRecording);
    });

    /// <summary>Runs the body with the TrueType fonts and the UI painter on the phone screen, then takes them off again.</summary>
    private void WithUi(Action<DesktopHost, Node> body) => display.WithStage((host, stage) =>
    {
        var previousFonts = host.Services.Fonts;
        // Disposed when the lambda ends, which is after the finally block has put the previous
        // fonts back, so the host is not left holding disposed fonts.
        using var fonts = RaylibFontMetrics.Load();
        host.Services.Fonts = fonts;
        var painter = new RaylibUiPainter(fonts);
        var list = new UIDrawList();
        // Kept in a variable because Remove must be given the same delegate that Add received.
        Action<PhoneScreenContext> paint = ctx =>
        {
            list.Build();
            painter.Paint(list, ctx.Width, ctx.Height, t => host.Renderer.GetNativeTexture(t));
        };
        host.ScreenPainters.Add(paint);
        try
        {
            body(host, stage);
        }
        finally
        {
            host.ScreenPainters.Remove(paint);
            host.Services.Fonts = previousFonts;
        }
    });

    private static Texture2D Shoot(DesktopHost host, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        // The file is for people to look at; the assertions use the separate capture returned
        // below.
        host.SaveScreenshot(Path.Combine(ShotFolder, name));
        return host.CaptureScreen();
    }

    /// <summary>The screen pixel under a point of the 720 × 1560 design.</summary>
    private static Color32 At(Texture2D shot, float x, float y) => shot.GetPixel32((int)(x * Scale), (int)(y * Scale));
}
