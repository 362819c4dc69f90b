using System.Diagnostics;
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media.Player;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Media;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// Recording and playback in real time on the simulated phone at the default size, as a user
/// would see them (not a BenchmarkDotNet job: a recording is one long run). The phone turns
/// slowly, so every frame differs. Paced at 30 frames per second of wall time: 5 s without
/// recording, then a recording of the given length through the carving's configuration
/// (texture source reduced to 886 × 1920: frames at the screen's size, scaled by the encoder)
/// or the camera input at screen size; then the file
/// is probed (frames, distinct frames by mpdecimate) and played back in the desktop player
/// with the main thread's cost per frame measured; then the same comparison in short alternating
/// rounds, and frame intervals at the app's own pace of 60 frames a second (how many frames miss
/// their slot before and while recording). Needs a display (run under xvfb-run):
/// <c>dotnet run -c Release --project bench/Kestrel.Bench -- recording-run [seconds] [texture|camera]</c>.
/// </summary>
public static class RecordingRun
{
    private const double Fps = 30;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20;
        var frames = args.Length > 1 && args[1] == "camera" ? VideoFrameSource.CameraInput : VideoFrameSource.TextureSource;
        // Optional: a folder for the phone screen before and while recording, and the video.
        string? shots = args.Length > 2 ? Directory.CreateDirectory(args[2]).FullName : null;
        string dir = Directory.CreateTempSubdirectory("kestrel-recording-run-").FullName;
        using var app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0, DataDir = dir });
        app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = app.PrintLibrary, AutomaticLoad = false }));
        var media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Bench";
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { reduceTextureSize = frames == VideoFrameSource.TextureSource };
            m.videoFrames = frames;
        });
        CaptureData? video = null;
        media.mediaCaptured!.AddListener(d => video = d);
        long next = Stopwatch.GetTimestamp();
        var cpu = new List<double>();
        // The whole process's processor time per frame (engine, raster threads, the encoder's feeder), not the encoder's own.
        var process = new List<double>();
        using var self = Process.GetCurrentProcess();

        double Frame()
        {
            // At most 30 frames a second of wall time (a slow frame is not made up for later); the engine steps by 1/30 s.
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
            next = Math.Max(next + (long)(Stopwatch.Frequency / Fps), Stopwatch.GetTimestamp());
            app.Phone.Turn(1f, 0f);
            long start = Stopwatch.GetTimestamp();
            double cpuStart = ThreadCpuMilliseconds();
            self.Refresh();
            double processStart = self.TotalProcessorTime.TotalMilliseconds;
            app.RunFrame(1.0 / Fps);
            cpu.Add(ThreadCpuMilliseconds() - cpuStart);
            self.Refresh();
            process.Add(self.TotalProcessorTime.TotalMilliseconds - processStart);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        for (int i = 0; i < 60; i++) Frame(); // warm up
        // Marks on the error stream, so that a profiler can be attached to one part of the run.
        Console.Error.WriteLine("recording-run: before");
        cpu.Clear();
        process.Clear();
        var before = Enumerable.Range(0, (int)(5 * Fps)).Select(_ => Frame()).ToArray();
        var cpuBefore = cpu.ToArray();
        var processBefore = process.ToArray();
        process.Clear();
        if (shots is not null) app.Host.SaveScreenshot(Path.Combine(shots, $"{frames}-before.png"));
        cpu.Clear();
        var renderer = app.Host.Renderer;
        var readsBefore = renderer.ReadbackTimes;
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        media.StartRecording();
        Console.Error.WriteLine("recording-run: recording");
        var pump = media.mediaRecorder?.cameraInput;
        var during = Enumerable.Range(0, (int)(seconds * Fps)).Select(_ => Frame()).ToArray();
        if (shots is not null) app.Host.SaveScreenshot(Path.Combine(shots, $"{frames}-recording.png"));
        var reads = renderer.ReadbackTimes;
        var cpuDuring = cpu.ToArray();
        var processDuring = process.ToArray();
        double allocatedMb = (GC.GetTotalAllocatedBytes() - allocatedBefore) / 1e6;
        long stepTicks = pump?.StepTicks ?? 0;
        int committed = pump?.FramesCommitted ?? 0;
        int fromScreen = (pump as CameraInput)?.FramesFromScreen ?? 0;
        var stopped = media.StopRecording();
        while (!stopped.IsCompleted) Frame();
        if (video is null)
        {
            Console.Error.WriteLine("recording-run: no video was saved");
            return 1;
        }

        var (count, distinct) = ProbeFrames(video.filepath);
        if (shots is not null) File.Copy(video.filepath, Path.Combine(shots, $"{frames}.mp4"), overwrite: true);
        int expected = during.Length;
        var settings = media.recorder?.Settings;
        string from = settings is { ScalesFrames: true } ? $" from {settings.InputWidth} x {settings.InputHeight} frames" : "";
        Console.WriteLine($"| Recording ({frames}, {settings?.Width} x {settings?.Height}{from}) | value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frame time before recording, median | {Median(before):0.00} ms |");
        Console.WriteLine($"| frame time while recording, median | {Median(during):0.00} ms ({Median(during) / Median(before):0.00}x) |");
        Console.WriteLine($"| main-thread cost per recorded frame (median difference) | {Median(during) - Median(before):0.00} ms |");
        Console.WriteLine($"| main thread's processor time per frame, median: before / while recording | {Median(cpuBefore):0.00} / {Median(cpuDuring):0.00} ms (+{Median(cpuDuring) - Median(cpuBefore):0.00} ms) |");
        // Means: the process's time is counted in clock ticks, too coarse for a median of single frames.
        Console.WriteLine($"| process's processor time per frame (all its threads), mean: before / while recording | {processBefore.Average():0.00} / {processDuring.Average():0.00} ms (+{processDuring.Average() - processBefore.Average():0.00} ms) |");
        double PerFrame(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, during.Length);
        Console.WriteLine($"| main-thread time per frame (means): the recording's steps (a render of its own, or a read of the frame's render, waiting for its drawing included) / reads into pixel buffers / waits for them / hand-on to the encoder | " +
            $"{PerFrame(stepTicks):0.00} / {PerFrame(reads.Queue - readsBefore.Queue):0.00} / {PerFrame(reads.Wait - readsBefore.Wait):0.00} / {PerFrame(reads.Deliver - readsBefore.Deliver):0.00} ms ({committed} frames committed, {fromScreen} of them the frame's own render) |");
        Console.WriteLine($"| managed allocation while recording | {allocatedMb / seconds:0.0} MB/s |");
        Console.WriteLine($"| frames in the file / frames recorded | {count} / {expected} ({100.0 * Math.Max(0, expected - count) / expected:0.0} % missing) |");
        Console.WriteLine($"| distinct frames (mpdecimate) | {distinct} ({100.0 * distinct / Math.Max(1, count):0.0} %) |");

        // Playback: the file in the desktop player, paced at its frame rate.
        var player = new FfmpegVideoPlayer();
        var costs = new List<double>();
        bool ended = false;
        player.EventRaised += (_, e, _) => ended |= e == Kestrel.Platform.Media.VideoPlayerEventType.LoopPointReached;
        player.Open(video.filepath);
        // Shown over the whole phone screen as the preview shows it, so each new picture is uploaded and drawn.
        Action<Kestrel.Platform.Desktop.Hosting.PhoneScreenContext> show = ctx =>
        {
            if (player.Texture is not { } t) return;
            var native = ctx.Renderer.GetNativeTexture(t);
            Raylib_cs.Raylib.DrawTexturePro(native, new Raylib_cs.Rectangle(0, 0, t.Width, -t.Height),
                new Raylib_cs.Rectangle(0, 0, ctx.Width, ctx.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        };
        app.Host.ScreenPainters.Add(show);
        for (int i = 0; i < 300 && player.Texture is null; i++) Frame();
        player.Play();
        var update = Stopwatch.StartNew();
        cpu.Clear();
        while (!ended && update.Elapsed.TotalSeconds < seconds + 10)
        {
            costs.Add(Frame());
        }
        double playbackSeconds = update.Elapsed.TotalSeconds;
        Console.WriteLine($"| playback: frames shown / in the file | {player.FramesShown} / {count} in {playbackSeconds:0.0} s ({player.FramesShown / playbackSeconds:0.0} fps) |");
        Console.WriteLine($"| frame time while playing, median | {Median(costs.ToArray()):0.00} ms (the player's share: {Median(costs.ToArray()) - Median(before):0.00} ms) |");
        Console.WriteLine($"| main thread's processor time per frame while playing, median | {Median(cpu.ToArray()):0.00} ms (+{Median(cpu.ToArray()) - Median(cpuBefore):0.00} ms) |");
        app.Host.ScreenPainters.Remove(show);
        player.Dispose();

        // The same comparison in short rounds that take turns (2 s without, 3 s recording), so a
        // change of the machine's load during the run weighs on both sides alike.
        const int Rounds = 6;
        var roundsBefore = new List<double>();
        var roundsDuring = new List<double>();
        var roundRatios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var b = Enumerable.Range(0, (int)(2 * Fps)).Select(_ => Frame()).ToArray();
            media.StartRecording();
            if (!media.recording) break;
            var d = Enumerable.Range(0, (int)(3 * Fps)).Select(_ => Frame()).ToArray();
            var finishing = media.StopRecording();
            while (!finishing.IsCompleted) Frame();
            roundsBefore.AddRange(b);
            roundsDuring.AddRange(d);
            roundRatios.Add(Median(d) / Median(b));
        }
        if (roundRatios.Count > 0)
            Console.WriteLine($"| frame time before / while recording in {roundRatios.Count} alternating rounds, medians | {Median(roundsBefore.ToArray()):0.00} / {Median(roundsDuring.ToArray()):0.00} ms " +
                $"({Median(roundsDuring.ToArray()) / Median(roundsBefore.ToArray()):0.00}x; rounds {string.Join(" ", roundRatios.Select(r => r.ToString("0.00")))}) |");

        // As the app runs by default, at most 60 frames a second (the window library waits out
        // the rest of each slot): how long frames are apart, and how many miss their slot.
        Raylib_cs.Raylib.SetTargetFPS(60);
        double[] Paced(int count)
        {
            var intervals = new double[count];
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
            {
                app.Phone.Turn(0.5f, 0f);
                app.RunFrame(1.0 / 60);
                long now = Stopwatch.GetTimestamp();
                intervals[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
            }
            return intervals;
        }
        Paced(60);
        var pacedBefore = Paced(5 * 60);
        media.StartRecording();
        var pacedDuring = media.recording ? Paced(10 * 60) : [];
        var pacedStop = media.StopRecording();
        while (!pacedStop.IsCompleted) Paced(1);
        Raylib_cs.Raylib.SetTargetFPS(0);
        if (pacedDuring.Length > 0)
        {
            // A frame "misses" when it comes more than 10 % after its slot of 1/60 s.
            static string Missed(double[] v) => $"{v.Count(x => x > 1000.0 / 60 * 1.1)} of {v.Length}";
            Console.WriteLine($"| at the app's own 60 frames a second: frame interval before / while recording, median | {Median(pacedBefore):0.00} / {Median(pacedDuring):0.00} ms ({Median(pacedDuring) / Median(pacedBefore):0.00}x) |");
            Console.WriteLine($"| the same, 99th percentile; frames that missed their slot | {Percentile(pacedBefore, 0.99):0.00} / {Percentile(pacedDuring, 0.99):0.00} ms; {Missed(pacedBefore)} / {Missed(pacedDuring)} |");
        }
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Processor time of the calling thread: unlike wall time, it does not grow when other processes take the cores.</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static (int Frames, int Distinct) ProbeFrames(string file)
    {
        static string Run(params string[] args)
        {
            var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output + err.Result;
        }
        string count = Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0", "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", file).Trim();
        string decimated = Run("ffmpeg", "-i", file, "-vf", "mpdecimate", "-f", "null", "-");
        var m = System.Text.RegularExpressions.Regex.Matches(decimated, @"frame=\s*(\d+)");
        return (int.Parse(count), m.Count > 0 ? int.Parse(m[^1].Groups[1].Value) : 0);
    }
}
