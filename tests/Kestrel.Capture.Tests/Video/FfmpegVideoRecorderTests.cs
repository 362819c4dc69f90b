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

    private static VideoRecorderSettings WithSound(VideoRecorderSettings s) => s with { AudioSampleRate = 8000, AudioChannelCount = 1 };

    /// <summary>Sound pipes left in the output folder.</summary>
    private string[] Leftovers()
    {
        string folder = Path.Combine(_dir, "out");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.pcm") : [];
    }

    /// <summary>A stand-in encoder: a shell script given the recorder's arguments.</summary>
    private string Encoder(string name, string script)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>Waits (not timing anything) for a process to be gone or a zombie.</summary>
    private static bool Ended(int pid) => SpinWait.SpinUntil(() =>
    {
        try { return File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "); }
        catch (IOException) { return true; }
    }, TimeSpan.FromSeconds(30));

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
        // One key frame every three seconds (the settings' default): a recording this short has only the first.
        Assert.Equal([0.0], MediaProbe.KeyFrameTimes(path));

        // Bottom row first in, top row first out: the red is at the bottom of the picture.
        var rgb = MediaProbe.FrameRgb(path, 0.5);
        Assert.True(rgb[0] < 60 && rgb[2] > 180, $"top left is {rgb[0]},{rgb[1]},{rgb[2]}");
        int bottom = (9 * 16) * 3;
        Assert.True(rgb[bottom] > 180 && rgb[bottom + 2] < 60, $"bottom left is {rgb[bottom]},{rgb[bottom + 1]},{rgb[bottom + 2]}");
    }

    [FfmpegFact]
    public async Task Frames_of_another_size_are_scaled_to_the_videos_and_frames_filled_in_place_are_kept()
    {
        // Frames of 20 x 10 (screen size), a video of 40 x 20 (the capture's size); the odd
        // frames are green and written straight into the recorder's memory.
        var blue = Frame(20, 10);
        var green = blue.Select(p => p.b == 255 ? new Color32(0, 255, 0, 255) : p).ToArray();
        using var recorder = new FfmpegVideoRecorder(Settings(40, 20) with { FrameWidth = 20, FrameHeight = 10 });
        Assert.Throws<ArgumentException>(() => recorder.CommitFrame(Frame(40, 20), 0));
        for (int i = 0; i <= 31; i++)
        {
            long t = i * 33_333_333L;
            // Each frame taken before the next comes, so none stands in for another.
            while (recorder.Backlog > 0) Thread.Sleep(1);
            if (i % 2 == 0)
            {
                recorder.CommitFrame(blue, t);
                continue;
            }
            var into = recorder.BeginFrame(t);
            Assert.Equal(20 * 10, into.Length);
            green.CopyTo(into);
            recorder.EndFrame();
            recorder.EndFrame(); // nothing begun: adds nothing
        }
        string path = await recorder.FinishWriting();

        var probe = MediaProbe.Of(path);
        Assert.Equal(("h264", 40, 20, 32), (probe.Codec, probe.Width, probe.Height, probe.Frames));
        int row(int y) => y * 40 * 3;
        // Frame 15 (the first at or after 0.49 s) was filled in place; its four red rows at the bottom are the video's bottom eight.
        var rgb = MediaProbe.FrameRgb(path, 0.49);
        Assert.True(rgb[1] > 180 && rgb[2] < 60, $"top left is {rgb[0]},{rgb[1]},{rgb[2]}");
        Assert.True(rgb[row(19)] > 180 && rgb[row(19) + 1] < 60, "the bottom row is red");
        Assert.True(rgb[row(13)] > 180 && rgb[row(13) + 1] < 60, "the red rows are scaled up");
        Assert.True(rgb[row(9) + 1] > 180, "the middle is green");
        rgb = MediaProbe.FrameRgb(path, 0.52);
        Assert.True(rgb[2] > 180 && rgb[1] < 60, $"frame 16 is blue: {rgb[0]},{rgb[1]},{rgb[2]}");
    }

    [FfmpegFact]
    public async Task The_encoder_runs_below_the_apps_priority()
    {
        using var recorder = new FfmpegVideoRecorder(Settings(16, 10));
        // /proc/PID/stat: the 19th field is the nice value (the name in parentheses may hold spaces).
        string stat = File.ReadAllText($"/proc/{recorder.ProcessId}/stat");
        int nice = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16]);
        string own = File.ReadAllText("/proc/self/stat");
        int ownNice = int.Parse(own[(own.LastIndexOf(')') + 2)..].Split(' ')[16]);
        // Ten levels below the app's, as far as there are levels (19 is the lowest).
        Assert.Equal(Math.Min(19, ownNice + 10), nice);
        recorder.CommitFrame(Frame(16, 10), 0);
        await recorder.FinishWriting();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_encoder_fails_at_the_start_with_a_clear_reason(bool audio)
    {
        var settings = audio ? WithSound(Settings(16, 10)) : Settings(16, 10);
        var e = Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorderFactory("/nonexistent/ffmpeg").Create(settings));
        Assert.Contains("install ffmpeg", e.Message);
        Assert.Empty(Leftovers());
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(10, 1)]
    [InlineData(0, 0)]
    public void A_frame_smaller_than_two_pixels_a_side_is_refused(int w, int h)
    {
        var e = Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorder(Settings(w, h), Encoder("unused", "exit 0")));
        Assert.Contains($"{w} x {h}", e.Message);
    }

    [FfmpegTheory]
    [InlineData(17, 10, 16, 10)] // an odd width loses the last column
    [InlineData(16, 11, 16, 10)] // an odd height the last row
    [InlineData(2, 2, 2, 2)]     // the smallest frame there is
    public async Task Every_frame_size_from_two_pixels_up_records(int w, int h, int videoWidth, int videoHeight)
    {
        using var recorder = new FfmpegVideoRecorderFactory().Create(Settings(w, h));
        for (int i = 0; i < 5; i++) recorder.CommitFrame(Frame(w, h), i * 33_333_333L);
        var probe = MediaProbe.Of(await recorder.FinishWriting());
        Assert.Equal((videoWidth, videoHeight, 5), (probe.Width, probe.Height, probe.Frames));
    }

    /// <summary>
    /// Once finishing has begun, or the recorder is disposed, frames are let go without a look at
    /// them (not even their size); while recording, a frame of the wrong size is refused.
    /// </summary>
    [FfmpegFact]
    public async Task Frames_after_the_finish_or_the_disposal_are_ignored()
    {
        var recorder = (FfmpegVideoRecorder)new FfmpegVideoRecorderFactory().Create(Settings(16, 10));
        Assert.Throws<ArgumentException>(() => recorder.CommitFrame(new Color32[3], 0));
        recorder.CommitFrame(Frame(16, 10), 0);
        var finishing = recorder.FinishWriting();
        Assert.Same(finishing, recorder.FinishWriting());
        recorder.CommitFrame(new Color32[3], 1_000_000_000);
        recorder.CommitFrame(Frame(16, 10), 2_000_000_000);
        Assert.Equal(1, MediaProbe.Of(await finishing).Frames);
        Assert.Equal(1, recorder.FramesQueued);

        recorder.Dispose();
        recorder.CommitFrame(new Color32[3], 3_000_000_000);
        await Assert.ThrowsAsync<ObjectDisposedException>(recorder.FinishWriting);
        recorder.Dispose();
        Assert.True(File.Exists(recorder.Settings.OutputPath), "disposing a finished recorder took its video");
    }

    /// <summary>Dropping a recording without finishing it ends its encoder and leaves neither a partial video nor the sound pipe.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_abandoned_recording_stops_its_encoder_and_leaves_no_file(bool audio)
    {
        if (OperatingSystem.IsWindows()) return;
        // Writes a partial file where the video goes (the last argument) and goes on until it is ended.
        string encoder = Encoder("partial", "for a; do out=$a; done\nprintf partial > \"$out\"\nexec sleep 600");
        var settings = audio ? WithSound(Settings(16, 10)) : Settings(16, 10);
        var recorder = new FfmpegVideoRecorder(settings, encoder);
        int pid = recorder.ProcessId;
        recorder.CommitFrame(Frame(16, 10), 0);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(settings.OutputPath), TimeSpan.FromSeconds(30)), "the encoder never started");

        recorder.Dispose();

        Assert.True(Ended(pid), "the abandoned encoder is still running");
        Assert.False(File.Exists(settings.OutputPath), "the partial video was left behind");
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void An_encoder_is_one_of_the_helpers_ended_with_the_app()
    {
        if (OperatingSystem.IsWindows()) return;
        using var recorder = new FfmpegVideoRecorder(Settings(16, 10), Encoder("reader", "exec cat > /dev/null"));
        int pid = recorder.ProcessId;
        ChildProcesses.KillAll();
        Assert.True(Ended(pid), "the encoder outlived the app's helpers");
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
        var e = await Assert.ThrowsAsync<VideoRecorderException>(empty.FinishWriting);
        Assert.Contains("no frames were recorded", e.Message);
    }

    /// <summary>
    /// An encoder that is gone when frames come fails the recording at once: later frames are let
    /// go, and the finish reports the failure without waiting for the sound input it never opened.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_encoder_that_died_fails_the_recording_and_the_finish_says_why(bool audio)
    {
        if (OperatingSystem.IsWindows()) return;
        var settings = audio ? WithSound(Settings(16, 10)) : Settings(16, 10);
        using var recorder = new FfmpegVideoRecorder(settings, "false", finishTimeout: TimeSpan.FromSeconds(60));
        Assert.True(Ended(recorder.ProcessId), "'false' did not exit");
        for (int i = 0; !recorder.Failed && i < 3000; i++)
        {
            recorder.CommitFrame(Frame(16, 10), i * 33_333_333L);
            Thread.Sleep(10);
        }
        Assert.True(recorder.Failed, "frames went into a dead encoder without a failure");
        long queued = recorder.FramesQueued;
        recorder.CommitFrame(Frame(16, 10), 1000L * 1_000_000_000);
        Assert.Equal(queued, recorder.FramesQueued);

        var e = await Assert.ThrowsAsync<VideoRecorderException>(recorder.FinishWriting);
        Assert.Contains("the encoder stopped taking frames", e.Message);
        Assert.Equal(recorder.FailureReason, e.Message);
        Assert.Empty(Leftovers());
    }

    /// <summary>The encoder's last 20 lines of complaint are the reason a failed finish gives.</summary>
    [Fact]
    public async Task A_failed_encoding_reports_the_tail_of_what_the_encoder_said()
    {
        if (OperatingSystem.IsWindows()) return;
        string encoder = Encoder("complaining", "for i in $(seq -w 1 25); do echo \"complaint $i\" >&2; done\nexit 3");
        using var recorder = new FfmpegVideoRecorder(Settings(16, 10), encoder);
        var e = await Assert.ThrowsAsync<VideoRecorderException>(recorder.FinishWriting);
        Assert.Contains("exit code 3", e.Message);
        Assert.Contains("complaint 06 | complaint 07", e.Message);
        Assert.EndsWith("complaint 25", e.Message);
        Assert.DoesNotContain("complaint 05", e.Message);

        using var silent = new FfmpegVideoRecorder(Settings(16, 10) with { OutputPath = Path.Combine(_dir, "out", "w.mp4") }, Encoder("silent", "exit 3"));
        var quiet = await Assert.ThrowsAsync<VideoRecorderException>(silent.FinishWriting);
        Assert.EndsWith("exit code 3: no message", quiet.Message);
    }

    [Fact]
    public void A_video_folder_that_cannot_be_made_fails_at_the_start()
    {
        string file = Path.Combine(_dir, "a file");
        File.WriteAllText(file, "");
        var e = Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorder(new VideoRecorderSettings(16, 10, Path.Combine(file, "videos", "v.mp4")), "false"));
        Assert.Contains("cannot make the folder", e.Message);
    }

    [Fact]
    public async Task An_encoder_that_writes_no_file_fails_the_finish()
    {
        if (OperatingSystem.IsWindows()) return;
        using var recorder = new FfmpegVideoRecorder(Settings(16, 10), Encoder("forgetful", "exec cat > /dev/null"));
        recorder.CommitFrame(Frame(16, 10), 0);
        var e = await Assert.ThrowsAsync<VideoRecorderException>(recorder.FinishWriting);
        Assert.Contains("wrote no file", e.Message);
    }

    /// <summary>An encoder that takes every frame but never exits is ended when the finish runs out of time.</summary>
    [Fact]
    public async Task An_encoder_that_never_exits_is_stopped_at_the_finish_timeout()
    {
        if (OperatingSystem.IsWindows()) return;
        string encoder = Encoder("lingering", "cat > /dev/null\nexec sleep 600");
        using var recorder = new FfmpegVideoRecorder(Settings(16, 10), encoder, finishTimeout: TimeSpan.FromSeconds(1));
        int pid = recorder.ProcessId;
        recorder.CommitFrame(Frame(16, 10), 0);
        var e = await Assert.ThrowsAsync<VideoRecorderException>(recorder.FinishWriting);
        Assert.Contains("did not finish", e.Message);
        Assert.Contains("within 1 s", e.Message);
        Assert.True(Ended(pid), "the lingering encoder is still running");
    }

    [FfmpegFact]
    public async Task Sound_goes_into_an_aac_track_placed_by_its_timestamps()
    {
        const int rate = 48000, channels = 2;
        using var recorder = (FfmpegVideoRecorder)new FfmpegVideoRecorderFactory().Create(Settings(32, 16) with { AudioSampleRate = rate, AudioChannelCount = channels });
        var frame = Frame(32, 16);
        var buffer = new float[rate / 50 * channels];
        long sampleFrame = 0;
        // Two seconds of a 440 Hz tone in 20 ms buffers from another thread, with a 0.5 s gap
        // (the device paused) in the middle; the picture at 30 fps on this one.
        var audio = Task.Run(() =>
        {
            for (int b = 0; b < 100; b++)
            {
                if (b == 50) sampleFrame += rate / 2;
                for (int i = 0; i < buffer.Length / channels; i++)
                {
                    float v = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (sampleFrame + i) / rate);
                    buffer[i * channels] = v;
                    buffer[i * channels + 1] = v;
                }
                recorder.CommitAudio(buffer, sampleFrame * 1_000_000_000L / rate);
                sampleFrame += buffer.Length / channels;
            }
        });
        for (int i = 0; i <= 75; i++) recorder.CommitFrame(frame, i * 1_000_000_000L / 30);
        await audio;
        string path = await recorder.FinishWriting();

        Assert.Equal(("aac", rate, channels), MediaProbe.Audio(path));
        Assert.Empty(Leftovers());
        // Two seconds of samples and about half a second of silence for the gap (within the 50 ms it tolerates).
        Assert.InRange(recorder.AudioFramesWritten, 2 * rate + rate / 2 - rate / 20, 2 * rate + rate / 2);
        var (before, loud) = MediaProbe.Tone(path, 0.1, 0.9);
        Assert.InRange(before, 430, 450);
        Assert.True(loud is > 0.25 and < 0.55, $"level {loud}");
        // The gap is silence where it happened, and the tone goes on after it.
        var gap = MediaProbe.Tone(path, 1.1, 1.4);
        Assert.True(gap.Rms < 0.02, $"gap {gap} before {before} {loud} dur {MediaProbe.Of(path).Duration}");
        Assert.InRange(MediaProbe.Tone(path, 1.6, 2.4).Frequency, 430, 450);
        Assert.Null(MediaProbe.Audio(await Silent()));

        async Task<string> Silent()
        {
            using var r = new FfmpegVideoRecorderFactory().Create(new VideoRecorderSettings(16, 10, Path.Combine(_dir, "silent.mp4")));
            r.CommitAudio(buffer, 0); // ignored without an audio format
            r.CommitFrame(Frame(16, 10), 0);
            return await r.FinishWriting();
        }
    }

    [FfmpegFact]
    public async Task Frames_stamped_a_hair_before_their_slot_are_each_kept_once()
    {
        // The engine's real-time clock sums 1/30 s steps, so a frame's time can fall just short of k/30 s.
        using var recorder = (FfmpegVideoRecorder)new FfmpegVideoRecorderFactory().Create(Settings(16, 16));
        double t = 0;
        for (int k = 0; k < 30; k++, t += 1.0 / 30)
        {
            byte level = (byte)(k * 8);
            var frame = Enumerable.Repeat(new Color32(level, level, level, 255), 256).ToArray();
            // A busy machine may start the encoder late; a full queue would drop frames, which is not what this is about.
            Assert.True(SpinWait.SpinUntil(() => recorder.Backlog == 0, TimeSpan.FromSeconds(30)), "the encoder took no frames");
            recorder.CommitFrame(frame, (long)Math.Round(t * 1e9) - 1);
        }
        string path = await recorder.FinishWriting();
        // Every output frame is the next input frame: the grey steps up by 8 each time.
        var levels = MediaProbe.GrayLevels(path);
        Assert.Equal(30, levels.Length);
        for (int k = 1; k < levels.Length; k++)
            Assert.InRange(levels[k] - levels[k - 1], 4, 12);
    }

    [FfmpegFact]
    public async Task A_long_recording_reuses_a_few_frame_buffers_and_the_next_recording_reuses_them_again()
    {
        using var pool = new FrameBufferPool(FfmpegVideoRecorder.MaxFrameBuffers, TimeSpan.FromMinutes(10), () => 0);
        var made = new List<int>();
        for (int video = 0; video < 2; video++)
        {
            string output = Path.Combine(_dir, $"v{video}.mp4");
            using var recorder = new FfmpegVideoRecorder(new VideoRecorderSettings(16, 16, output), frameBuffers: pool);
            for (int k = 0; k < 150; k++)
            {
                // The second video runs its grey the other way: a reused buffer must carry the new frame, not the old one.
                byte level = (byte)(video == 0 ? k : 255 - k);
                recorder.CommitFrame(Enumerable.Repeat(new Color32(level, level, level, 255), 256).ToArray(), k * 1_000_000_000L / 30);
                if (k % 10 == 0) Thread.Sleep(1);
            }
            await recorder.FinishWriting();
            made.Add(recorder.FrameBuffersMade);
            var levels = MediaProbe.GrayLevels(output);
            Assert.True(video == 0 ? levels[^1] > levels[0] + 100 : levels[^1] < levels[0] - 100,
                $"video {video} runs from grey {levels[0]} to {levels[^1]}");
        }
        Assert.InRange(made[0], 1, FfmpegVideoRecorder.MaxFrameBuffers);
        // The second recording starts from what the first made, and every buffer is back in the pool at the end.
        Assert.InRange(made[1], 0, FfmpegVideoRecorder.MaxFrameBuffers - made[0]);
        Assert.Equal(made[0] + made[1], pool.FreeCount);
    }

    [FfmpegFact]
    public void A_recording_never_writes_over_an_existing_file()
    {
        var settings = Settings(16, 10);
        Directory.CreateDirectory(Path.GetDirectoryName(settings.OutputPath)!);
        File.WriteAllText(settings.OutputPath, "another recording");
        var e = Assert.Throws<VideoRecorderException>(() => new FfmpegVideoRecorderFactory().Create(settings));
        Assert.Contains("already exists", e.Message);
        Assert.Equal("another recording", File.ReadAllText(settings.OutputPath));
    }

    /// <summary>
    /// The watchdog ends only an encoder that refuses data: one that takes frames slowly (every
    /// write waits for it) or one left idle for longer than the stall timeout records on.
    /// </summary>
    [Fact]
    public async Task A_slow_or_idle_encoder_is_not_taken_for_hung()
    {
        if (OperatingSystem.IsWindows()) return;
        // Takes 256 KB at a time with a pause between, then writes its file at the end of the input.
        string encoder = Encoder("slow", "for a; do out=$a; done\n" +
            "while [ \"$(head -c 262144 | wc -c)\" -gt 0 ]; do sleep 0.05; done\nprintf video > \"$out\"");
        using var recorder = new FfmpegVideoRecorder(Settings(256, 256), encoder, stallTimeout: TimeSpan.FromSeconds(4));
        // Frames of 256 KB: a dozen are more than the pipe holds, so writes wait for the encoder.
        var frame = Frame(256, 256);
        for (int i = 0; i < 12; i++)
        {
            recorder.CommitFrame(frame, i * 33_333_334L);
            Thread.Sleep(20);
        }
        Assert.True(SpinWait.SpinUntil(() => recorder.Backlog == 0, TimeSpan.FromSeconds(60)), "the encoder took no frames");
        // Idle for longer than the stall timeout: nothing is waiting on the encoder, so nothing is wrong.
        Thread.Sleep(4500);
        Assert.False(recorder.Failed, recorder.FailureReason);
        string path = await recorder.FinishWriting();
        Assert.Equal("video", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_hung_encoder_is_stopped_by_the_watchdog_and_the_finish_fails(bool audio)
    {
        if (OperatingSystem.IsWindows()) return;
        // An "encoder" that never reads its input: the pipe fills and every write waits.
        string hung = Path.Combine(_dir, "hung-ffmpeg");
        File.WriteAllText(hung, "#!/bin/sh\nexec sleep 600\n");
        File.SetUnixFileMode(hung, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Frames of 256 KB: 60 of them are far more than the pipe holds.
        var settings = audio ? Settings(256, 256) with { AudioSampleRate = 8000, AudioChannelCount = 1 } : Settings(256, 256);
        using var recorder = new FfmpegVideoRecorder(settings, hung, stallTimeout: TimeSpan.FromSeconds(0.5), finishTimeout: TimeSpan.FromSeconds(30));
        var pid = recorder.ProcessId;
        var frame = Frame(256, 256);
        for (int i = 0; i < 60; i++) recorder.CommitFrame(frame, i * 33_333_334L);
        var e = await Assert.ThrowsAsync<VideoRecorderException>(recorder.FinishWriting);
        Assert.Contains("took no data", e.Message);
        Assert.False(Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z"), "the hung encoder is still running");
    }
}
