/*
 * Runs the app as a child process on a generated script and judges it from outside. Run parses the
 * options and hands them to SoakRun.Execute, which starts the app, polls it through ProcessSampler
 * until it ends, and turns what it saw into checks, a report, a CSV file and a plot. Meanwhile
 * OnLine receives the app's output on other threads, counts finished cycles and collects error
 * lines, with _gate guarding the state both sides use. In minutes mode either side may stop the
 * app, once, at the end of a cycle.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kestrel.Platform.IO;
using Kestrel.Platform.Rendering;

namespace Kestrel.App.Soak;

/// <summary>
/// <c>kestrel soak</c>: plays the carving experience for many cycles in the real application and
/// watches it — resident memory, threads and open files every few seconds, the encoders it starts —
/// then decodes every photo and video it made, makes sure no encoder outlived it, and prints a
/// table and a verdict beside a plot.
/// </summary>
public static partial class SoakCommand
{
    public const string Usage = """
        Usage: kestrel soak [carving|dogs|rear] [--cycles N | --minutes M] [--out DIR] [--sample-seconds S] [--no-memory-check]

        Runs the app on N cycles of an experience, or keeps cycling for M minutes, and checks it. A carving
        cycle: scan, a photo and a video in the rear view, on the face and in mid-air, unload and load
        again. A dogs cycle: choose a dog on the box, place it on the floor, a photo and a video of it and
        in the selfie view, rescan the box. A rear cycle: a minute of the carving's rear capture, a photo
        every 10 s and a 5 s video (the scan to get there comes first). Checks:
          - resident memory, threads and open files sampled every S seconds (default 10);
          - every photo and video it saved decodes without an error;
          - no ffmpeg it started is still running after it ends;
          - no error lines in its log, and it ends as it should;
          - memory after the first minute within 10 % of its median and below 500 MB (unless --no-memory-check).
        Writes samples.csv, plot.png, report.txt, the script and the app's data under DIR
        (default ./soak-DATE-TIME). Exit code 0 when every check passed, 1 when one failed, 2 on bad usage.
        """;

    /// <summary>
    /// MemoryBand is a fraction of the median, and samples taken before WarmUpSeconds are not
    /// judged. Usage states all three values in words, so change them together.
    /// </summary>
    public const double MemoryLimitMegabytes = 500, MemoryBand = 0.10, WarmUpSeconds = 60;

    /// <summary>What the app prints, with exit code 3, when the soak's SIGTERM ends its script.</summary>
    private const string StoppedLine = "kestrel: the script was cut short: SIGTERM was received";

    /// <summary>
    /// After a successful Parse exactly one of Cycles and Minutes is set; Execute relies on this
    /// when it reads Minutes because Cycles is null.
    /// </summary>
    private sealed class Options
    {
        public int? Cycles;
        public double? Minutes;
        public string? Out;
        public double SampleSeconds = 10;
        public bool MemoryCheck = true;
        public string Experience = "carving";
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = Parse(args, out var error, out bool help);
        // Must come before the null test: for help, Parse returns an Options object that has not
        // been fully checked.
        if (help)
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        if (options is null)
        {
            stderr.WriteLine("kestrel soak: " + error);
            stderr.WriteLine(Usage);
            return 2;
        }
        if (!OperatingSystem.IsLinux())
        {
            stderr.WriteLine("kestrel soak: samples the app through /proc and runs on Linux only");
            return 1;
        }
        return new SoakRun(options, stdout, stderr).Execute();
    }

    /// <summary>
    /// Returns null exactly when error is set. Arguments are taken in order, so "--help --bogus"
    /// shows the help while "--bogus --help" is an error.
    /// </summary>
    private static Options? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var o = new Options();
        error = null;
        help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "-h" or "--help")
            {
                help = true;
                return o;
            }
            if (a == "--no-memory-check")
            {
                o.MemoryCheck = false;
                continue;
            }
            if (SoakScript.Experiences.Contains(a))
            {
                o.Experience = a;
                continue;
            }
            if (a is not ("--cycles" or "--minutes" or "--out" or "--sample-seconds"))
            {
                error = a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}";
                return null;
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"option {a} needs a value";
                return null;
            }
            string v = args[++i];
            // Invariant culture keeps "0.5" valid in every locale. For --out the result is
            // ignored; for the others a failed parse makes the case guards false and leads to the
            // default branch.
            bool number = double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d);
            switch (a)
            {
                // The Floor test refuses 2.5, while 1e3 passes as 1000 because the float style
                // allows an exponent.
                case "--cycles" when number && d >= 1 && d <= 10_000 && d == Math.Floor(d):
                    o.Cycles = (int)d;
                    break;
                case "--minutes" when number && d > 0 && d <= 24 * 60:
                    o.Minutes = d;
                    break;
                case "--sample-seconds" when number && d >= 0.5 && d <= 600:
                    o.SampleSeconds = d;
                    break;
                case "--out":
                    o.Out = v;
                    break;
                // Reached only through a failed guard, since other option names were refused
                // above; the last arm below therefore stands for --sample-seconds.
                default:
                    error = a switch
                    {
                        "--cycles" => $"--cycles needs a whole number from 1 to 10000, not '{v}'",
                        "--minutes" => $"--minutes needs a positive number of minutes, not '{v}'",
                        _ => $"--sample-seconds needs a number of seconds from 0.5 to 600, not '{v}'",
                    };
                    return null;
            }
        }
        if (o.Cycles is not null && o.Minutes is not null)
        {
            error = "give --cycles or --minutes, not both";
            return null;
        }
        if (o.Cycles is null && o.Minutes is null) o.Cycles = 3;
        return o;
    }

    /// <summary>
    /// Passed has three states: true, false, and null for a check that could not be judged or was
    /// switched off. Null is printed as "----" and does not fail the run.
    /// </summary>
    private sealed record Check(string Name, bool? Passed, string Detail);

    private sealed class SoakRun(Options options, TextWriter stdout, TextWriter stderr)
    {
        private readonly List<SoakSample> _samples = [];
        /// <summary>
        /// Process ids of the ffmpeg children seen while polling; a set, so an encoder seen in
        /// several polls counts once. Only the thread running Execute uses it.
        /// </summary>
        private readonly HashSet<int> _encoders = [];
        /// <summary>
        /// Guards _errorLines, _atCycleEnd, _stoppedAtCycle and the writes to the log files,
        /// because output and error lines can arrive on different threads.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<string> _errorLines = [];
        private int _cyclesDone;
        /// <summary>
        /// True from a cycle's closing screenshot until the next step that starts or captures
        /// something; only in that span can the app be stopped without cutting a recording short.
        /// </summary>
        private bool _atCycleEnd;
        private readonly Stopwatch _clock = new();
        private int _pid;
        /// <summary>
        /// The count of finished cycles when the soak sent its SIGTERM, or -1 if it has not.
        /// Testing for a negative value also keeps the signal from being sent twice.
        /// </summary>
        private int _stoppedAtCycle = -1;

        public int Execute()
        {
            string outDir = Path.GetFullPath(options.Out ?? $"soak-{DateTime.Now:yyyyMMdd-HHmmss}");
            string dataDir = Path.Combine(outDir, "data");
            Directory.CreateDirectory(outDir);
            // With a reused --out directory, media from an earlier run would otherwise be counted
            // and decoded as this run's.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            Directory.CreateDirectory(dataDir);

            // In minutes mode the script holds more cycles than can run; the soak stops the app at a cycle's end.
            int cycles = options.Cycles ?? (int)Math.Ceiling(options.Minutes!.Value * 4) + 2;
            string scriptFile = Path.Combine(outDir, "soak-script.json");
            string shots = Path.Combine(outDir, "screens");
            Directory.CreateDirectory(shots);
            File.WriteAllText(scriptFile, SoakScript.Build(cycles, options.Experience, shots).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            stdout.WriteLine(options.Cycles is { } n
                ? $"soak: {n} cycles of the {options.Experience} experience; data in {dataDir}"
                : $"soak: the {options.Experience} experience for {options.Minutes} minutes; data in {dataDir}");

            var start = AppStart([SoakScript.AppExperience(options.Experience), "--dev", "--script", scriptFile, "--data-dir", dataDir]);
            // Both writers are declared before the process, so they are disposed after it and are
            // still open while its output handlers run.
            using var appOut = new StreamWriter(Path.Combine(outDir, "app-output.log"), append: false, Encoding.UTF8) { AutoFlush = true };
            using var appErr = new StreamWriter(Path.Combine(outDir, "app-errors.log"), append: false, Encoding.UTF8) { AutoFlush = true };
            using var app = new Process { StartInfo = start };
            app.OutputDataReceived += (_, e) => OnLine(e.Data, appOut);
            app.ErrorDataReceived += (_, e) => OnLine(e.Data, appErr, isError: true);
            var clock = _clock;
            clock.Restart();
            app.Start();
            // Both streams must be drained, or the app would block once a pipe is full. Lines can
            // arrive from here on, before _pid is assigned, which is why OnLine tests _pid > 0.
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            int pid = app.Id;
            _pid = pid;

            // Generous: a cycle takes about a minute; a busy machine may need several.
            var limit = TimeSpan.FromMinutes(options.Minutes is { } m ? m + 10 : 5 + cycles * 5);
            double nextSample = 0;
            bool timedOut = false;
            while (!app.HasExited)
            {
                double t = clock.Elapsed.TotalSeconds;
                // Done on every pass and not just at sample time: an encoder for a 5 s video could
                // start and end between two samples taken 10 s apart.
                foreach (int child in ProcessSampler.Children(pid, "ffmpeg")) _encoders.Add(child);
                if (t >= nextSample)
                {
                    // Null means the process ended while it was being read; the sample is skipped
                    // and the loop condition notices the exit.
                    if (ProcessSampler.Sample(pid, t) is { } s)
                    {
                        _samples.Add(s);
                        stdout.WriteLine($"soak: {Row(s)}   cycles done {Volatile.Read(ref _cyclesDone)}");
                    }
                    // Steps from the due time, not from t, so delays do not add up: with a period
                    // of 10, a sample taken at 10.4 is still followed by one due at 20.
                    nextSample += options.SampleSeconds;
                }
                // Covers time running out while the app is between cycles. A cycle that ends after
                // the time is up is handled in OnLine, as soon as its closing line arrives.
                lock (_gate)
                    if (options.Minutes is { } minutes && t >= minutes * 60 && _atCycleEnd && _stoppedAtCycle < 0)
                    {
                        _stoppedAtCycle = Volatile.Read(ref _cyclesDone);
                        Terminate(pid);
                    }
                // The way out when the app hangs: 3 cycles are given 5 + 3 * 5 = 20 minutes, and
                // --minutes 10 is given 20. The whole process tree is killed so that encoders go
                // too.
                if (clock.Elapsed > limit)
                {
                    timedOut = true;
                    app.Kill(entireProcessTree: true);
                    break;
                }
                // Sets the polling pace of at most half a second, yet returns at once when the app
                // exits.
                app.WaitForExit(500);
            }
            // Unlike the overload with a timeout, this one also waits until the redirected output
            // has been read to its end, so OnLine has handled the last lines before the counts are
            // used.
            app.WaitForExit();
            double seconds = clock.Elapsed.TotalSeconds;
            int exit = app.ExitCode;

            // Anything the app started must end with it; give the system a moment to reap.
            Thread.Sleep(2000);
            var leftovers = LeftoverEncoders(dataDir);

            var checks = new List<Check>();
            // Stopped by the soak (SIGTERM at a cycle's end): the app closes down and reports its script cut short.
            bool expectedEnd = options.Minutes is null ? exit == 0 : _stoppedAtCycle >= 0 && exit is 0 or AppRunner.ExitScriptFailed or 143;
            // In minutes mode an app that ends before the soak stops it fails this check even with
            // exit code 0, since _stoppedAtCycle is still -1. 143 is 128 + 15, the usual code for
            // a process ended by SIGTERM.
            checks.Add(new Check("the app ended as it should", !timedOut && expectedEnd,
                timedOut ? $"no end within {limit.TotalMinutes} minutes; killed"
                : options.Minutes is null ? $"exit code {exit} after {seconds:0} s" : $"stopped after cycle {_stoppedAtCycle}, exit code {exit}, after {seconds:0} s"));
            lock (_gate)
                checks.Add(new Check("no error lines in its log", _errorLines.Count == 0,
                    _errorLines.Count == 0 ? "none" : $"{_errorLines.Count}, first: {_errorLines[0]}"));
            // A run by cycles must have media for all the cycles asked for; a run by minutes only
            // for those that finished, as its script holds more than can be played.
            checks.AddRange(DecodeAll(dataDir, options.Minutes is null ? cycles : Volatile.Read(ref _cyclesDone), SoakScript.MediaPerCycle(options.Experience)));
            checks.Add(new Check("no ffmpeg outlived the app", leftovers.Count == 0,
                leftovers.Count == 0 ? $"{_encoders.Count} encoders seen, none left" : $"left running: {string.Join(", ", leftovers)} (ended now)"));
            checks.AddRange(MemoryChecks());

            string report = Report(checks, seconds, exit);
            stdout.Write(report);
            File.WriteAllText(Path.Combine(outDir, "report.txt"), report);
            File.WriteAllText(Path.Combine(outDir, "samples.csv"),
                "seconds,rss_mb,threads,open_files,encoders\n" + string.Concat(_samples.Select(s =>
                    string.Create(CultureInfo.InvariantCulture, $"{s.Seconds:0.0},{s.RssMegabytes:0.0},{s.Threads},{s.OpenFiles},{s.Encoders}\n"))));
            string plot = Path.Combine(outDir, "plot.png");
            AtomicFile.Write(plot, SoakPlot.Render(_samples, $"KESTREL SOAK {options.Experience}: {Volatile.Read(ref _cyclesDone)} CYCLES, {seconds / 60:0.0} MIN", MemoryLimitMegabytes));
            stdout.WriteLine($"soak: plot {plot}");
            // Compares with false so that checks left unjudged (null) do not fail the run.
            bool passed = checks.All(c => c.Passed != false);
            stdout.WriteLine(passed ? "soak: PASSED" : "soak: FAILED");
            foreach (var c in checks.Where(c => c.Passed == false)) stderr.WriteLine($"kestrel soak: {c.Name}: {c.Detail}");
            return passed ? 0 : 1;
        }

        private void OnLine(string? line, StreamWriter file, bool isError = false)
        {
            // A null line marks the end of the stream.
            if (line is null) return;
            lock (_gate)
            {
                file.WriteLine(line);
                // The soak's own stop at a cycle's end leaves the script unfinished, and the app says so.
                bool ourStop = _stoppedAtCycle >= 0 && line.StartsWith(StoppedLine, StringComparison.Ordinal);
                // The "kestrel:" prefix counts as an error only on the error stream; on standard
                // output such a line is merely logged.
                if (line.Contains("::ERROR", StringComparison.Ordinal) || line.Contains("Unhandled exception", StringComparison.Ordinal)
                    || (isError && line.StartsWith("kestrel:", StringComparison.Ordinal) && !ourStop))
                    _errorLines.Add(line);
                if (!line.StartsWith("Script: step ", StringComparison.Ordinal)) return;
                // The cycle's closing screenshot: complete, and nothing is recorded until the next capture.
                if (line.Contains(SoakScript.CycleEndMarker, StringComparison.Ordinal))
                {
                    // Incremented atomically because Execute reads the counter without taking
                    // _gate.
                    int done = Interlocked.Increment(ref _cyclesDone);
                    _atCycleEnd = true;
                    // Time is up: stop the app here, before the next cycle records anything.
                    if (options.Minutes is { } minutes && _clock.Elapsed.TotalMinutes >= minutes && _stoppedAtCycle < 0 && _pid > 0)
                    {
                        _stoppedAtCycle = done;
                        Terminate(_pid);
                    }
                }
                else if (line.Contains("(tapNode \"Start Button\")", StringComparison.Ordinal) || line.Contains("(tapNode \"Dog ", StringComparison.Ordinal)
                         || line.Contains("(holdNode", StringComparison.Ordinal) || line.Contains("(tapNode \"Capture", StringComparison.Ordinal))
                    _atCycleEnd = false;
            }
        }

        /// <summary>
        /// Runs lazily, as AddRange walks the results. More files than expected are accepted,
        /// because a cycle that was cut off may have saved some: 4 cycles with 2 photos each need
        /// at least 8.
        /// </summary>
        private IEnumerable<Check> DecodeAll(string dataDir, int cycles, (int Photos, int Videos) perCycle)
        {
            var pictures = Path.Combine(dataDir, "Pictures");
            var files = Directory.Exists(pictures) ? Directory.GetFiles(pictures, "*", SearchOption.AllDirectories) : [];
            var photos = files.Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)).ToArray();
            var videos = files.Where(f => f.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)).ToArray();
            var bad = new List<string>();
            // A photo over 256 MB is refused by the reader and listed as bad, just like one that
            // does not decode.
            foreach (var photo in photos)
                if (!InputFile.TryReadAll(photo, 256L * 1024 * 1024, out var data, out var refused))
                    bad.Add($"{Path.GetFileName(photo)}: {refused!.Message}");
                else if (!Texture2D.TryDecode(data, out _, out var failure))
                    bad.Add($"{Path.GetFileName(photo)}: {failure.Message}");
            string? videoProblem = null;
            foreach (var video in videos)
            {
                // A null result means ffmpeg itself could not be started, which would be the same
                // for the other videos, so the loop ends and the decoding check is left unjudged.
                var (ok, why) = DecodeVideo(video);
                if (ok is null)
                {
                    videoProblem = why;
                    break;
                }
                if (ok == false) bad.Add($"{Path.GetFileName(video)}: {why}");
            }
            int wantPhotos = cycles * perCycle.Photos, wantVideos = cycles * perCycle.Videos;
            yield return new Check("every photo and video was saved", photos.Length >= wantPhotos && videos.Length >= wantVideos,
                $"{photos.Length} photos (expected {wantPhotos}), {videos.Length} videos (expected {wantVideos})");
            yield return new Check("every file decodes without an error", videoProblem is null ? bad.Count == 0 : null,
                videoProblem ?? (bad.Count == 0 ? $"{photos.Length + videos.Length} files decoded" : $"{bad.Count} failed: {string.Join("; ", bad.Take(5))}"));
        }

        /// <summary>Decodes every frame with ffmpeg; null when ffmpeg cannot be run.</summary>
        private static (bool? Ok, string Why) DecodeVideo(string file)
        {
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-nostdin", "-v", "error", "-i", file, "-f", "null", "-" }) start.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(start)!;
                // Errors are read in the background while standard output is drained; reading one
                // after the other could leave ffmpeg blocked on a full pipe.
                var err = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
                {
                    p.Kill();
                    return (false, "decoding did not finish within 2 minutes");
                }
                string errors = err.Result.Trim();
                // Any error text fails the file even with exit code 0, because ffmpeg can report
                // damaged frames and still end normally. Only the first line is kept for the
                // report.
                return p.ExitCode == 0 && errors.Length == 0 ? (true, "") : (false, $"ffmpeg exit {p.ExitCode}: {errors.Split('\n')[0]}");
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return (null, "ffmpeg is not on the PATH, so the videos were not decoded");
            }
        }

        /// <summary>
        /// Searches all of /proc instead of the app's children, since an encoder that outlives the
        /// app is given a new parent. Stat returns null for zombies, so encoders that have ended
        /// but are not yet reaped do not count.
        /// </summary>
        private List<string> LeftoverEncoders(string dataDir)
        {
            var left = new List<string>();
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (ProcessSampler.Stat(pid) is not { Command: "ffmpeg" }) continue;
                string commandLine;
                try
                {
                    // The kernel separates the arguments with NUL characters; spaces make the line
                    // fit to print.
                    commandLine = File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
                }
                catch (IOException)
                {
                    continue;
                }
                // An encoder belongs to this run if polling saw its id or its command line names
                // the data directory. The second test catches those started and missed between
                // polls, and other ffmpeg processes are left alone.
                if (!_encoders.Contains(pid) && !commandLine.Contains(dataDir, StringComparison.Ordinal)) continue;
                left.Add($"{pid} ({commandLine.Trim()})");
                // SIGKILL, which a process cannot catch or ignore, so a stuck encoder ends as
                // well.
                Terminate(pid, 9);
            }
            return left;
        }

        private IEnumerable<Check> MemoryChecks()
        {
            var settled = _samples.Where(s => s.Seconds >= WarmUpSeconds).Select(s => s.RssMegabytes).Order().ToArray();
            if (settled.Length < 2)
            {
                yield return new Check("memory after the first minute", null, "too few samples after the first minute to judge");
                yield break;
            }
            // The values are sorted, so the ends are the extremes and the middle index gives the
            // median, the upper of the two for an even count. For 200, 210, 220 and 230 the median
            // is 220 and the spread is the larger of 230/220 - 1 = 4.5 % and 1 - 200/220 = 9.1 %,
            // which is within the band.
            double median = settled[settled.Length / 2], low = settled[0], high = settled[^1];
            double spread = Math.Max(high / median - 1, 1 - low / median);
            string detail = $"median {median:0} MB, {low:0}–{high:0} MB ({spread * 100:0.#} % from the median)";
            // With --no-memory-check the figures are still reported, but Passed is null and cannot
            // fail the run.
            yield return new Check($"memory after the first minute within {MemoryBand * 100:0} % of its median",
                options.MemoryCheck ? spread <= MemoryBand : null, detail);
            yield return new Check($"memory below {MemoryLimitMegabytes:0} MB", options.MemoryCheck ? high < MemoryLimitMegabytes : null, $"highest {high:0} MB");
        }

        private string Report(List<Check> checks, double seconds, int exit)
        {
            var b = new StringBuilder();
            b.AppendLine();
            b.AppendLine("  time   RSS MB  threads  open files  ffmpeg");
            foreach (var s in _samples) b.AppendLine("  " + Row(s));
            b.AppendLine();
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{Volatile.Read(ref _cyclesDone)} cycles in {seconds / 60:0.0} minutes, {_samples.Count} samples, {_encoders.Count} encoders started, app exit code {exit}"));
            foreach (var c in checks)
                b.AppendLine($"  [{(c.Passed switch { true => "pass", false => "FAIL", null => "----" })}] {c.Name}: {c.Detail}");
            return b.ToString();
        }

        /// <summary>
        /// Used for the live lines and for the report, so its widths must match the heading in
        /// Report. The cast drops the fraction before dividing: 125.7 seconds is shown as 2:05.
        /// </summary>
        private static string Row(SoakSample s) => string.Create(CultureInfo.InvariantCulture,
            $"{(int)s.Seconds / 60,3}:{(int)s.Seconds % 60:00}  {s.RssMegabytes,7:0.0}  {s.Threads,7}  {s.OpenFiles,10}  {s.Encoders,6}");
    }

    /// <summary>The app itself: the native launcher next to this assembly, or the assembly through dotnet.</summary>
    private static ProcessStartInfo AppStart(IEnumerable<string> args)
    {
        string dll = typeof(SoakCommand).Assembly.Location;
        string launcher = Path.Combine(Path.GetDirectoryName(dll)!, "kestrel");
        // Without the launcher, the assembly path has to be dotnet's first argument, so it is put
        // in the list before the app's own arguments are added.
        var start = File.Exists(launcher)
            ? new ProcessStartInfo(launcher)
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = false;
        start.UseShellExecute = false;
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// The result of kill is ignored, so a process that has already ended is passed over silently.
    /// </summary>
    private static void Terminate(int pid, int signal = 15) => Kill(pid, signal);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
