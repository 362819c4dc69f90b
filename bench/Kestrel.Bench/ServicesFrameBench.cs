using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Kestrel.App.Bundles;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Hosting;
using Kestrel.Server;
using Kestrel.Shell.ARPlayer;
using Kestrel.Shell.Bundles;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// What analytics and bundle fetching cost the main thread: the shell's services against the real
/// server (its own process, as in use, so its collections do not land in the app), real HTTP, the
/// real analytics client with its queue, 100 data events a second and a bundle fetch.
/// <see cref="SixtySecondRun"/> runs 60 s of frames at 60 fps in real time and prints the main thread's CPU time per
/// frame (max, p99, median), with and without the collector's pauses, and the bytes the main
/// thread allocates, and the five costliest frames; the target is 1 ms in every frame. Run:
/// <c>dotnet run -c Release --project bench/Kestrel.Bench -- --filter '*SixtySecondRun*' --job dry</c>
/// </summary>
[MemoryDiagnoser]
public class ServicesFrameBench
{
    private const double FrameTime = 1.0 / 60.0;

    private Process _server = null!;
    private string _dir = null!;
    private string _base = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kestrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        string dataDir = Path.Combine(_dir, "server");
        var options = ServerOptions.Parse(["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir], out _)!;
        using (new HeadlessHost())
        {
            var (templates, scenes) = BundleSources.All["static_model"].Build();
            Directory.CreateDirectory(Path.Combine(options.ContentDir, "Android"));
            File.WriteAllBytes(Path.Combine(options.ContentDir, "Android", "static_model.zip"), BundleFormat.Write("static_model", templates, scenes));
        }
        // The engine's own first frames (its frame loop, input and the scene loader compiled on first use) are not the services' cost: run them once first.
        using (var engineOnly = new HeadlessHost(FrameTime))
        {
            engineOnly.LoadMainScene("Main", _ =>
            {
                new Kestrel.Platform.Node("Loader").AddComponent<Kestrel.Shell.ARSceneManager>(m => m.automaticLoad = false);
                new Kestrel.Platform.Node("Engine user").AddComponent<EngineUser>();
            });
            engineOnly.StepFrames(120);
        }
        // What the app starts while its window opens, long before its first frame: the services'
        // code compiled on a worker, and the desktop analytics service made with the platform services.
        var warmUp = MainSceneServices.WarmUp();
        new HttpAnalyticsService(AnalyticsServiceOptions.For(null, Path.Combine(_dir, "warm-up"))).Dispose();
        Task.WaitAll(warmUp, CodeWarmup.Start(typeof(HttpAnalyticsService)));
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(ServerApp).Assembly.Location, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, _) => { };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        _base = $"http://127.0.0.1:{port}";
        using var probeClient = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                if (probeClient.GetAsync(_base + "/analytics/summary").GetAwaiter().GetResult().IsSuccessStatusCode) break;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (_server.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("the server did not start");
            Thread.Sleep(100);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Uses what any scene's components use and the services use too — input, frame tasks with
    /// timed waits, finding nodes, looking up components, a template with a mesh, a material, a
    /// collider and a light copied into the scene — so that the engine's first use of them is not
    /// counted as the services' cost.
    /// </summary>
    private sealed class EngineUser : Kestrel.Platform.Component
    {
        protected override void Start()
        {
            _ = Kestrel.Platform.Engine.Current.Scenes.FindNode("Loader");
            _ = GetComponent<EngineUser>();
            StartTask(Waits());
            var template = Kestrel.Platform.Node.CreateTemplate("Model");
            var part = new Kestrel.Platform.Node("Part", template);
            part.AddComponent<Kestrel.Platform.Rendering.MeshFilter>(f => f.mesh = Kestrel.Platform.Rendering.MeshFactory.Box(System.Numerics.Vector3.One));
            part.AddComponent<Kestrel.Platform.Rendering.MeshRenderer>(r => r.sharedMaterial = new Kestrel.Platform.Rendering.Material(Kestrel.Platform.Rendering.ShaderNames.Lit));
            part.AddComponent<Kestrel.Platform.Physics.BoxCollider>();
            template.AddComponent<Kestrel.Platform.Rendering.Light>();
            Kestrel.Platform.Node.Instantiate(template, Node);
        }

        protected override void Update() => _ = Kestrel.Platform.Input.Input.GetKeyDown(Kestrel.Platform.Input.KeyCode.Space);

        private static System.Collections.IEnumerator Waits()
        {
            while (true)
            {
                yield return Kestrel.Platform.Wait.Seconds(0.5f);
                yield return null;
            }
        }
    }

    private sealed class Run
    {
        public HeadlessHost Host = null!;
        public DataEventListener Relay = null!;
        public EventDataVar[] Types = null!;
    }

    /// <summary>One frame: the events it records, then the frame. Kept apart from the loop so that no loop in the measured code is compiled mid-frame (the harness's own compilation is not the services' cost).</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Frame(Run run, int f)
    {
        // 100 events a second: 5 every 3 frames.
        if (f % 3 == 0)
        {
            var types = run.Types;
            int first = f / 3 * 5;
            run.Relay.AddDataEvent(types[first % types.Length]);
            run.Relay.AddDataEvent(types[(first + 1) % types.Length]);
            run.Relay.AddDataEvent(types[(first + 2) % types.Length]);
            run.Relay.AddDataEvent(types[(first + 3) % types.Length]);
            run.Relay.AddDataEvent(types[(first + 4) % types.Length]);
        }
        run.Host.Step();
    }

    /// <summary>The worst main-thread frame, in milliseconds, of 60 s with 100 events a second and one bundle fetch.</summary>
    [Benchmark]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double SixtySecondRun()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        using var host = new HeadlessHost(FrameTime);
        using var web = new HttpWebRequests();
        using var analytics = new HttpAnalyticsService(AnalyticsServiceOptions.For(_base, Path.Combine(_dir, "app-" + Guid.NewGuid().ToString("N")[..6])), host.Engine.MainThread);
        host.Services.WebRequests = web;
        host.Services.Analytics = analytics;
        MainSceneServices.Assets services = null!;
        host.LoadMainScene("Main", _ =>
        {
            new Kestrel.Platform.Node("AR Session Origin");
            var loader = new Kestrel.Platform.Node("Loader").AddComponent<Kestrel.Shell.ARSceneManager>(m => m.automaticLoad = false);
            services = MainSceneServices.Assemble(new ShellServiceSettings { BundleApi = _base + "/prod/", ApiHost = _base + "/", ContentHost = _base + "/", KeepInstallId = false }, loader);
        });
        var run = new Run
        {
            Host = host,
            Relay = new Kestrel.Platform.Node("Relay").AddComponent<DataEventListener>(),
            Types = Enumerable.Range(0, 100).Select(i => new EventDataVar { EventType = "bench" + (i % 20), Attrs = [new StringStringVar { Key = "i", Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }] }).ToArray(),
        };
        var loader = services.Fetcher.GetComponent<LoadDefaultBundle>()!;
        int shownAt = -1;
        int frames = (int)(60 / FrameTime);
        var cpu = new double[frames];
        var cpuNoGc = new double[frames];
        var wall = new double[frames];
        var allocated = new long[frames];
        int framesWithGc = 0;
        var watch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gcs0 = GC.CollectionCount(0);
            var pause0 = GC.GetTotalPauseDuration();
            watch.Restart();
            double cpu0 = ThreadCpuMilliseconds();
            Frame(run, f);
            double used = ThreadCpuMilliseconds() - cpu0;
            watch.Stop();
            if (shownAt < 0 && loader._obj is not null) shownAt = f;
            double pause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
            bool collected = GC.CollectionCount(0) != gcs0;
            if (collected) framesWithGc++;
            cpu[f] = used;
            cpuNoGc[f] = collected ? Math.Max(0, used - pause) : used;
            wall[f] = watch.Elapsed.TotalMilliseconds;
            allocated[f] = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            // Frames at the app's pace: the server, the HTTP client and the workers answer in real time, as they do in a run.
            var due = TimeSpan.FromSeconds((f + 1) * FrameTime) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        Console.WriteLine($"// default model fetched and shown in frame {shownAt}; frames {frames}, with a collection {framesWithGc}; analytics batches queued on disk {analytics.QueuedCount}");
        Console.WriteLine("// main-thread CPU per frame, every frame from the first:        " + Figures(cpu));
        Console.WriteLine("// the same without collector pauses:                            " + Figures(cpuNoGc));
        Console.WriteLine("// wall time per frame (includes waiting for a core):            " + Figures(wall));
        Console.WriteLine($"// main-thread bytes allocated per frame: max {allocated.Max()}, median {Median(allocated)}, total {allocated.Sum()}");
        Log.RemoveSink(log);
        foreach (var line in log.Lines.Where(l => !l.StartsWith("Beaconer", StringComparison.Ordinal)).Take(12))
            Console.WriteLine("// log: " + line);
        foreach (int f in Enumerable.Range(0, frames).OrderByDescending(i => cpu[i]).Take(5))
            Console.WriteLine($"//   frame {f,4}: {cpu[f]:0.000} ms CPU, {wall[f]:0.000} ms wall, {allocated[f]} B allocated{(cpu[f] != cpuNoGc[f] ? ", with a collection" : "")}");
        return cpu.Max();
    }

    private static string Figures(double[] v)
    {
        var sorted = v.OrderBy(x => x).ToArray();
        return $"max {sorted[^1]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, median {sorted[sorted.Length / 2]:0.000} ms";
    }

    private static long Median(long[] v) => v.OrderBy(x => x).ElementAt(v.Length / 2);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);

    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>CPU time this thread has used (Linux); the frame's cost without the time the thread waited for a core.</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuClock = 3;
        return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    private HeadlessHost? _steady;
    private DataEventListener? _relay;
    private readonly EventDataVar _event = new() { EventType = "tap" };

    [IterationSetup(Target = nameof(FrameWithEvents))]
    public void SteadySetup()
    {
        _steady = new HeadlessHost(FrameTime);
        _steady.LoadMainScene("Main", _ =>
        {
            var loader = new Kestrel.Platform.Node("Loader").AddComponent<Kestrel.Shell.ARSceneManager>(m => m.automaticLoad = false);
            MainSceneServices.Assemble(new ShellServiceSettings { KeepInstallId = false }, loader);
        });
        _relay = new Kestrel.Platform.Node("Relay").AddComponent<DataEventListener>();
    }

    [IterationCleanup(Target = nameof(FrameWithEvents))]
    public void SteadyCleanup() => _steady!.Dispose();

    /// <summary>A frame that records two data events (100 a second at 60 fps), with the send once a second included.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void FrameWithEvents()
    {
        for (int i = 0; i < 600; i++)
        {
            _relay!.AddDataEvent(_event);
            _relay.AddDataEvent(_event);
            _steady!.Step();
        }
    }
}
