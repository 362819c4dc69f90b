using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrel.Platform;

namespace Kestrel.Bench;

/// <summary>
/// Start-up of the built app as a user meets it: from starting the process to its first frame on
/// screen. Each iteration starts the Release build of <c>src/app</c> (built first if needed) and
/// waits for the line the app logs once its first frame is shown; shutting the app down is not
/// measured. The line also says where the time went (the runtime's own start, the window with its
/// GL context, audio, the renderer, the fonts, the services, the simulator with the room, the
/// experience, the main scene, the first frame with its uploads and shader compiles); the medians
/// of each step over all runs are printed at the end. Needs a display (run under xvfb-run):
/// <c>xvfb-run -a dotnet run -c Release --project bench/Kestrel.Bench -- --filter '*StartupBench*'</c>
/// The target is 1.0 s.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 11)]
[MedianColumn, MinColumn, MaxColumn]
public class StartupBench
{
    private static readonly Regex Step = new(@"(?:\(|, )(?<name>[a-z ]+) (?<seconds>\d+\.\d+)", RegexOptions.Compiled);

    private string _app = null!;
    private string _dir = null!;
    private Process? _running;
    private readonly List<double> _outside = new();
    private readonly List<double> _inside = new();
    private readonly Dictionary<string, List<double>> _steps = new();

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryRoot();
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(root, "src", "app", "Kestrel.App.csproj"), "-c", "Release", "-v", "q", "-nologo"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        string output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("building the app failed:\n" + output);
        _app = Path.Combine(root, "src", "app", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "kestrel.exe" : "kestrel");
        _dir = Path.Combine(Path.GetTempPath(), "kestrel-startup-" + Guid.NewGuid().ToString("N")[..8]);
    }

    /// <summary>Seconds from starting the process to reading the app's first-frame line.</summary>
    [Benchmark]
    public double FirstFrame()
    {
        var start = new ProcessStartInfo(_app) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Its own data folder, so no earlier run's preferences, queue or gallery play a part; no sound device.
        foreach (var a in new[] { "--data-dir", _dir, "--quit-after", "1" }) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        _running = Process.Start(start)!;
        _running.ErrorDataReceived += (_, _) => { };
        _running.BeginErrorReadLine();
        string? line;
        while ((line = _running.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith(StartupTimeline.LinePrefix, StringComparison.Ordinal)) continue;
            double seconds = watch.Elapsed.TotalSeconds;
            Record(seconds, line);
            return seconds;
        }
        throw new InvalidOperationException($"the app ended (exit {_running.ExitCode}) without showing a frame");
    }

    [IterationCleanup]
    public void WaitForExit()
    {
        if (_running is null) return;
        _running.StandardOutput.ReadToEnd();
        if (!_running.WaitForExit(30_000)) _running.Kill(entireProcessTree: true);
        _running.Dispose();
        _running = null;
    }

    [GlobalCleanup]
    public void Report()
    {
        Console.WriteLine($"// start-up over {_outside.Count} runs (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}):");
        Console.WriteLine($"// process start to first frame, measured outside: median {Median(_outside):0.000} s (min {_outside.Min():0.000}, max {_outside.Max():0.000})");
        Console.WriteLine($"// as the app tells it:                           median {Median(_inside):0.000} s");
        foreach (var (name, values) in _steps)
            Console.WriteLine($"//   {name,-12} median {Median(values):0.000} s, max {values.Max():0.000} s");
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private void Record(double outside, string line)
    {
        _outside.Add(outside);
        _inside.Add(double.Parse(line[StartupTimeline.LinePrefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture));
        foreach (Match m in Step.Matches(line))
        {
            string name = m.Groups["name"].Value;
            if (!_steps.TryGetValue(name, out var values)) _steps[name] = values = new List<double>();
            values.Add(double.Parse(m.Groups["seconds"].Value, CultureInfo.InvariantCulture));
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrel.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Kestrel.sln) was not found above " + AppContext.BaseDirectory);
    }
}
