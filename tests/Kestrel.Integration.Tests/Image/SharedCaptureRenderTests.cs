using System.Numerics;
using Kestrel.Capture;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Image;

/// <summary>
/// A recording of a texture source on the main camera: its frames have the screen's size (the
/// encoder scales them to the capture's); where the screen's render shows the same layers in
/// view, the frame's own render is the video frame (no second render); where it does not, the
/// frame renders on its own with the capture's layers.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SharedCaptureRenderTests(DisplayFixture display)
{
    private const int W = DisplayFixture.ScreenWidth;
    private const int H = DisplayFixture.ScreenHeight;

    /// <summary>Keeps the last frame it was given.</summary>
    private sealed class FrameKeeper(VideoRecorderSettings settings) : IVideoRecorder
    {
        public readonly Color32[] Frame = new Color32[settings.InputWidth * settings.InputHeight];
        public int Frames;
        public VideoRecorderSettings Settings { get; } = settings;
        public bool Failed => false;
        public string? FailureReason => null;
        public void CommitFrame(ReadOnlySpan<Color32> pixels, long timestampNanoseconds)
        {
            pixels.CopyTo(Frame);
            Frames++;
        }
        public Span<Color32> BeginFrame(long timestampNanoseconds) => Frame;
        public void EndFrame() => Frames++;
        public void CommitAudio(ReadOnlySpan<float> samples, long timestampNanoseconds) { }
        public Task<string> FinishWriting() => Task.FromResult(Settings.OutputPath);
        public void Dispose() { }
    }

    [DisplayFact]
    public void The_frames_render_is_the_video_frame_only_while_the_two_masks_show_the_same() => display.WithStage((host, stage) =>
    {
        var camera = new Node("AR Camera", stage) { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -3) }
            .AddComponent<Camera>(c => c.clearColor = Color.Blue);
        var cube = Stage.Shape(stage, Stage.Cube(0.6f), Vector3.Zero, Stage.Unlit(Color.Red));
        // On the screen, never in captures; out of view at first.
        var guide = Stage.Shape(stage, Stage.Cube(0.4f), new Vector3(0, 0, -10), Stage.Unlit(Color.Green), Layers.NoCapture, "Guide");
        var source = new CameraTextureSource(camera, ~(1 << Layers.NoCapture), reduceTextureSize: true);
        Assert.True(source.GetHeight() > H, "the capture is larger than the screen");
        Assert.Equal((W, H), source.VideoFrameSize);
        var recorder = new FrameKeeper(new VideoRecorderSettings(source.GetWidth(), source.GetHeight(), "unused.mp4",
            FrameWidth: W, FrameHeight: H));
        Color32 At(float x, float y) => recorder.Frame[(int)(y * H) * W + (int)(x * W)];
        int ownMask = camera.cullingMask;
        using var input = new CameraInput(recorder, new RealtimeClock(), () => (camera, source.layerMask));

        host.RunFrame(1.0 / 30);
        Assert.Equal((1, 1), (recorder.Frames, input.FramesFromScreen));
        // The frame is the screen's picture, as the screen shows it.
        Assert.Equal(host.CaptureScreen().Pixels.ToArray(), recorder.Frame);
        Stage.Near(Stage.Red, At(0.5f, 0.5f), 0, "the cube in the frame");

        // The guide comes into view: the screen shows it, so the frame renders on its own without it.
        guide.LocalPosition = new Vector3(0, 0.8f, 0);
        host.RunFrame(1.0 / 30);
        var onScreen = camera.WorldToScreenPoint(guide.LocalPosition);
        Stage.Near(Stage.Green, host.CaptureScreen().GetPixel32((int)onScreen.X, (int)onScreen.Y), 0, "the guide on the screen");
        host.Renderer.FlushReadbacks();
        Assert.Equal((2, 1), (recorder.Frames, input.FramesFromScreen));
        Stage.Near(Stage.Blue, At(onScreen.X / W, onScreen.Y / H), 0, "no guide in the frame");
        Stage.Near(Stage.Red, At(0.5f, 0.5f), 0, "the cube in the frame rendered on its own");
        Assert.Equal(ownMask, camera.cullingMask); // the camera's own mask is back
    });
}
