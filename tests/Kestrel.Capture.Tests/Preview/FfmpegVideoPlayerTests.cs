/*
 * Exercises the ffmpeg-based video player on a real two-second clip that ffmpeg generates in a
 * temporary folder, on a text file named like a video, and on the arithmetic that fits a picture
 * to a size limit. Nothing advances by itself: the tests step a headless host by hand, and Run
 * keeps stepping until a condition holds. Player events go into one shared list, which serves both
 * as the signal to wait for and as the record of their order.
 */
using System.Diagnostics;
using Kestrel.Capture.Tests.Video;
using Kestrel.Platform.Desktop.Media.Player;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Media;

namespace Kestrel.Capture.Tests.Preview;

public sealed class FfmpegVideoPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-player-").FullName;
    private readonly List<VideoPlayerEventType> _events = new();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A 2 s, 30 fps test picture whose colours change every frame.</summary>
    private string TestVideo()
    {
        string path = Path.Combine(_dir, "test.mp4");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=64x48:rate=30:duration=2", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>Frames of 1/30 s of engine time, each waiting briefly for the decoder threads (real time).</summary>
    private void Run(FfmpegVideoPlayer player, Func<bool> until, int maxFrames = 400)
    {
        // The condition is tested before each step, so a state already reached costs no time. The
        // default 400 frames allow about 13 s of engine time and at least 4 s of real time.
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            Thread.Sleep(10);
            _host.Step(1.0 / 30);
        }
        // Asked once more so that a condition met by the very last step still passes; it must
        // therefore have no side effects.
        Assert.True(until(), $"events so far: {string.Join(", ", _events)}");
    }

    [FfmpegFact]
    public void A_video_opens_without_decoding_shows_its_first_frame_plays_at_its_rate_and_starts_again_at_zero()
    {
        using var player = new FfmpegVideoPlayer(maxSize: (720, 1560));
        player.EventRaised += (_, e, _) => _events.Add(e);
        player.Open(TestVideo());
        Run(player, () => _events.Contains(VideoPlayerEventType.Prepared));
        // Opened and probed, not decoded: no picture until it is wanted.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(10);
            _host.Step(1.0 / 30);
        }
        Assert.Null(player.Texture);
        player.Seek(0);
        Run(player, () => _events.Contains(VideoPlayerEventType.FirstFrameReady));
        // Comparing the whole list also proves that the idle frames above raised no event.
        Assert.Equal([VideoPlayerEventType.Prepared, VideoPlayerEventType.FirstFrameReady], _events);
        Assert.Equal(30, player.FrameRate, 3);
        Assert.Equal(2.0, player.Length, 1);
        Assert.Equal((64, 48), (player.Texture!.Width, player.Texture.Height));
        Assert.False(player.IsPlaying);
        var first = player.Texture.GetPixels32();

        player.Play();
        Run(player, () => player.Time >= 1.0);
        Assert.NotEqual(first, player.Texture.GetPixels32());
        // One shown frame per elapsed frame time, give or take the decoder catching up.
        Assert.InRange(player.FramesShown, 27, 32);

        player.Pause();
        player.Seek(0);
        Assert.Equal(0, player.Time);
        // The count restarts with the seek, so 1 means the rewound picture has arrived and can be
        // compared with the first one.
        Run(player, () => player.FramesShown == 1);
        Assert.Equal(first, player.Texture.GetPixels32());

        player.Play();
        Run(player, () => _events.Contains(VideoPlayerEventType.LoopPointReached));
        Assert.False(player.IsPlaying);
        // The whole clip is 2 s x 30 fps = 60 pictures, counted on from the seek.
        Assert.InRange(player.FramesShown, 58, 61);

        player.Open(Path.Combine(_dir, "test.mp4"));
        // No step in between: Closing must be raised inside Open itself.
        Assert.Equal(VideoPlayerEventType.Closing, _events[^1]);
    }

    [FfmpegFact]
    public void A_file_that_is_not_a_video_raises_an_error()
    {
        string path = Path.Combine(_dir, "bad.mp4");
        File.WriteAllText(path, "not a video");
        using var player = new FfmpegVideoPlayer();
        player.EventRaised += (_, e, _) => _events.Add(e);
        player.Open(path);
        Run(player, () => _events.Contains(VideoPlayerEventType.Error));
        Assert.Null(player.Texture);
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("VideoPlayer::ERROR: cannot play"));
    }

    /// <summary>
    /// The tighter side sets the scale and small pictures are not enlarged: 1920 x 1080 scales by
    /// 720/1920 = 0.375 to 720 x 405, and the expected height is the even 404.
    /// </summary>
    [Theory]
    [InlineData(886, 1920, 720, 1560, 720, 1560)]
    [InlineData(64, 48, 720, 1560, 64, 48)]
    [InlineData(1920, 1080, 720, 1560, 720, 404)]
    public void The_picture_is_decoded_at_most_at_the_screen_size(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), FfmpegVideoPlayer.Fit(w, h, mw, mh));
}
