using System.Diagnostics;
using System.Numerics;
using Kestrel.Capture;
using Kestrel.Integration.Tests.App;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Desktop.Media.Microphone;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Integration.Tests.Image;

/// <summary>
/// The camera-input recording on the desktop: the main camera at screen size through the real
/// renderer and encoder, with the simulated microphone's test tone in an AAC track.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CameraInputRecordingTests(DisplayFixture display)
{
    [VideoFact]
    public void A_camera_input_video_has_the_screen_size_and_the_microphone_tone() => display.WithStage((host, stage) =>
    {
        string dir = Directory.CreateTempSubdirectory("kestrel-camera-input-").FullName;
        var previous = (host.Services.Gallery, host.Services.Cache, host.Services.VideoRecorders, host.Services.Microphone);
        try
        {
            host.Services.Gallery = new DesktopGallery(dir);
            host.Services.Cache = new DesktopCacheDirectory(dir);
            host.Services.VideoRecorders = new FfmpegVideoRecorderFactory();
            host.Services.Microphone = new DesktopMicrophone(MicrophoneSource.Tone, toneHz: 660);
            var camera = new Node("AR Camera", stage) { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -3) }
                .AddComponent<Camera>(c => c.clearColor = Color.Blue);
            var cube = new Node("Cube", stage);
            cube.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Box(Vector3.One));
            cube.AddComponent<MeshRenderer>(r => r.sharedMaterials = [new Material(ShaderNames.Unlit) { color = Color.Red }]);
            // Shown on the screen but not recorded: while recording the camera shows the capture layers only.
            var guide = new Node("Guide", stage) { Layer = Layers.NoCapture, LocalPosition = new Vector3(0, 1.2f, 0) };
            int normal = camera.cullingMask;
            int captureMask = ~(1 << Layers.NoCapture);

            var media = new Node("Capture", stage).AddComponent<CaptureMedia>(m =>
            {
                m.albumName = "Kestrel";
                m.videoFrames = VideoFrameSource.CameraInput;
                m.recordingMask = captureMask;
                m.recordSound = true;
            });
            CaptureData? video = null;
            media.mediaCaptured!.AddListener(d => video = d);
            host.RunFrame(1.0 / 30);

            media.StartRecording();
            Assert.Equal(captureMask, camera.cullingMask);
            // Three seconds paced to the wall clock, as the microphone runs on it.
            var clock = Stopwatch.StartNew();
            for (int i = 1; i <= 90; i++)
            {
                cube.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
                host.RunFrame(1.0 / 30);
                while (clock.Elapsed.TotalSeconds < i / 30.0) Thread.Sleep(1);
            }
            var stopping = media.StopRecording();
            Assert.Equal(normal, camera.cullingMask);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (video is null && DateTime.UtcNow < until) host.RunFrame(1.0 / 30);
            Assert.NotNull(video);

            var probe = MediaProbe.Of(video.filepath);
            Assert.Equal(("h264", DisplayFixture.ScreenWidth, DisplayFixture.ScreenHeight & ~1), (probe.Codec, probe.Width, probe.Height));
            // The picture's length is set by the engine's clock (90 frames of 1/30 s). The file's own
            // duration also counts the sound, which runs on the wall clock and grows on a busy machine.
            Assert.InRange(probe.Frames / probe.FrameRate, 2.5, 3.5);
            Assert.Equal(("aac", 48000, 1), MediaProbe.Audio(video.filepath));
            var tone = MediaProbe.Tone(video.filepath, 0.5, 2.5);
            Assert.InRange(tone.Frequency, 640, 680);
            Assert.True(tone.Rms > 0.2, $"the tone is too quiet: {tone.Rms}");
            Console.WriteLine($"camera input video: {probe}, tone {tone.Frequency:0} Hz at {tone.Rms:0.00} RMS");
        }
        finally
        {
            (host.Services.Gallery, host.Services.Cache, host.Services.VideoRecorders, host.Services.Microphone) = previous;
            Directory.Delete(dir, recursive: true);
        }
    });
}
