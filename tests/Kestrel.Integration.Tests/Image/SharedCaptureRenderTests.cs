using System.Numerics;
using Kestrel.Capture;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Image;

/// <summary>
/// A recording's texture source on the main camera: its frames have the screen's size (the
/// encoder scales them to the capture's); where the screen's render shows the same layers in
/// view, the frame's render is the video frame (no second render); where it does not, the frame
/// renders on its own. Either way the frame's pixels are those of its own render, and the screen
/// shows the same picture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SharedCaptureRenderTests(DisplayFixture display)
{
    private const int W = DisplayFixture.ScreenWidth;
    private const int H = DisplayFixture.ScreenHeight;

    [DisplayFact]
    public void The_frames_render_is_the_capture_only_while_the_two_masks_show_the_same() => display.WithStage((host, stage) =>
    {
        var renderer = host.Renderer;
        var camera = new Node("AR Camera", stage) { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -3) }
            .AddComponent<Camera>(c => c.clearColor = Color.Blue);
        var cube = Stage.Shape(stage, Stage.Cube(0.6f), Vector3.Zero, Stage.Unlit(Color.Red));
        // On the screen, never in captures; out of view at first.
        var guide = Stage.Shape(stage, Stage.Cube(0.4f), new Vector3(0, 0, -10), Stage.Unlit(Color.Green), Layers.NoCapture, "Guide");
        var source = new CameraTextureSource(camera, ~(1 << Layers.NoCapture), reduceTextureSize: true);
        Assert.True(source.GetHeight() > H, "the capture is larger than the screen");
        Assert.Equal((W, H), source.VideoFrameSize);
        var pixels = new Texture2D(W, H);
        Color32 At(float x, float y) => pixels.GetPixel32((int)(x * W), (int)(y * H));
        try
        {
            host.RunFrame(1.0 / 30);
            var plainScreen = host.CaptureScreen().Pixels.ToArray();
            var target = source.RenderTarget(); // asks the next frame to share
            Assert.NotNull(target);
            Assert.Equal((W, H), (target.Width, target.Height));
            renderer.ReadPixels(target, new PixelRect(0, 0, W, H), pixels, 0, 0);
            var ownRender = pixels.Pixels.ToArray();

            host.RunFrame(1.0 / 30);
            var sharedScreen = host.CaptureScreen().Pixels.ToArray();
            // Moved after the frame: a frame rendered now would show it moved.
            cube.LocalPosition = new Vector3(1.5f, 0, 0);
            Assert.Same(target, source.RenderTarget());
            renderer.ReadPixels(target, new PixelRect(0, 0, W, H), pixels, 0, 0);
            Assert.Equal(ownRender, pixels.Pixels.ToArray());
            // The screen shows the shared render as it showed its own.
            Assert.Equal(plainScreen, sharedScreen);

            // The guide comes into view: the screen shows it, so the frame renders on its own without it.
            cube.LocalPosition = Vector3.Zero;
            guide.LocalPosition = new Vector3(0, 0.8f, 0);
            source.RenderTarget();
            host.RunFrame(1.0 / 30);
            var screen = host.CaptureScreen();
            var onScreen = camera.WorldToScreenPoint(guide.LocalPosition);
            Stage.Near(Stage.Green, screen.GetPixel32((int)onScreen.X, (int)onScreen.Y), 0, "the guide on the screen");
            cube.LocalPosition = new Vector3(1.5f, 0, 0);
            source.RenderTarget();
            renderer.ReadPixels(target, new PixelRect(0, 0, W, H), pixels, 0, 0);
            Stage.Near(Stage.Blue, At(0.5f, 0.5f), 0, "where the cube was: the frame is rendered now");
            Stage.Near(Stage.Blue, At(onScreen.X / W, onScreen.Y / H), 0, "no guide in the frame");
        }
        finally
        {
            source.ReleaseTarget();
        }
    });
}
