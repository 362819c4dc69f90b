using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Capture.Tests.Video;

public sealed class FfmpegVideoRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-ffmpeg-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private VideoRecorderSettings Settings(int w, int h) => new(w, h, Path.Combine(_dir, "out", "v.mp4"));

    /// <summary>Frames whose bottom four rows (the first ones given) are red, the rest blue.</summary>
    private static Color32[] Frame(int w, int h) =>
        Enumerable.Range(0, w * h).Select(i => i / w < 4 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255)).ToArray();

    [FfmpegTheory]
    [InlineData(60, 2.0)] // faster than the output: frames dropped
    [InlineData(10, 1.0)] // slower: frames repeated
    public async Task Frames_become_a_constant_30_fps_h264_video_as_long_as_the_recording(int committedRate, double seconds)
    {
        var frame = Frame(17, 11);
        using var recorder = new FfmpegVideoRecorderFactory().Create(Settings(17, 11));
        for (int i = 0; i <= committedRate * seconds; i++)
            recorder.CommitFrame(frame, (long)(i * 1e9 / committedRate));
        string path = await recorder.FinishWriting();

        Assert.Equal(Path.GetFullPath(Settings(17, 11).OutputPath), path);
        var probe = MediaProbe.Of(path);
        // Odd sizes lose a row and a column: the encoder's colour format needs even ones.
        Assert.Equal(("h264", 16, 10), (probe.Codec, probe.Width, probe.Height));
        Assert.Equal(30, probe.FrameRate, 3);
        Assert.Equal((int)(seconds * 30) + 1, probe.Frames);
        Assert.InRange(probe.Duration, seconds, seconds + 0.1);

        // Bottom row first in, top row first out: the red is at the bottom of the picture.
        var rgb = MediaProbe.FrameRgb(path, 0.5);
        Assert.True(rgb[0] < 60 && rgb[2] > 180, $"top left is {rgb[0]},{rgb[1]},{rgb[2]}");
        int bottom = (9 * 16) * 3;
        Assert.True(rgb[bottom] > 180 && rgb[bottom + 2] < 60, $"bottom left is {rgb[bottom]},{rgb[bottom + 1]},{rgb[bottom + 2]}");
    }

    [Fact]
    public void A_missing_encoder_fails_at_the_start_with_a_clear_reason()
    {
        var e = Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorderFactory("/nonexistent/ffmpeg").Create(Settings(16, 10)));
        Assert.Contains("install ffmpeg", e.Message);
    }

    [Fact]
    public async Task An_encoder_that_fails_or_gets_no_frames_faults_the_finish()
    {
        // "false" takes no input and exits with an error, like an encoder that died.
        using (var dead = new FfmpegVideoRecorderFactory("false").Create(Settings(16, 10)))
        {
            for (int i = 0; i < 30; i++)
            {
                dead.CommitFrame(Frame(16, 10), i * 33_333_333L);
                Thread.Sleep(5);
            }
            await Assert.ThrowsAsync<VideoRecorderException>(dead.FinishWriting);
        }
        if (!MediaProbe.ToolsAvailable) return;
        using var empty = new FfmpegVideoRecorderFactory().Create(Settings(16, 10));
        await Assert.ThrowsAsync<VideoRecorderException>(empty.FinishWriting);
    }

    [Fact]
    public void Audio_tracks_are_refused()
    {
        Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorderFactory().Create(Settings(16, 10) with { AudioSampleRate = 48000, AudioChannelCount = 1 }));
    }
}
