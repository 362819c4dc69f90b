using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kestrel.App.Bundles;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Hosting;
using Kestrel.Server;
using Kestrel.Shell.ARPlayer;
using Kestrel.Shell.Bundles;
using Kestrel.Shell.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Kestrel.Bench;

/// <summary>
/// What analytics and bundle fetching cost the main thread: the shell's services against the real
/// server in this process (real HTTP, the real analytics client with its queue), 100 data events
/// a second and a bundle fetch. <see cref="SixtySecondRun"/> steps 60 s of frames and reports the
/// worst frame; the target is 1 ms. Run:
/// <c>dotnet run -c Release --project bench/Kestrel.Bench -- --filter '*ServicesFrameBench*' --job short</c>
/// </summary>
[MemoryDiagnoser]
public class ServicesFrameBench
{
    private const double FrameTime = 1.0 / 60.0;

    private WebApplication _server = null!;
    private string _dir = null!;
    private string _base = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kestrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var options = ServerOptions.Parse(["--port", "0", "--data-dir", Path.Combine(_dir, "server")], out _)!;
        _server = ServerApp.Build(options);
        _server.StartAsync().GetAwaiter().GetResult();
        _base = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        using (new HeadlessHost())
        {
            var (templates, scenes) = BundleSources.All["showroom"].Build();
            Directory.CreateDirectory(Path.Combine(options.ContentDir, "Android"));
            File.WriteAllBytes(Path.Combine(options.ContentDir, "Android", "static_model.zip"), BundleFormat.Write("showroom", templates, scenes));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.StopAsync().GetAwaiter().GetResult();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The worst main-thread frame, in milliseconds, of 60 s with 100 events a second and one bundle fetch.</summary>
    [Benchmark]
    public double SixtySecondRun()
    {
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
        var types = Enumerable.Range(0, 100).Select(i => new EventDataVar { EventType = "bench" + (i % 20), Attrs = [new StringStringVar { Key = "i", Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }] }).ToArray();
        var relay = new Kestrel.Platform.Node("Relay").AddComponent<DataEventListener>();
        double worst = 0, worstWall = 0;
        var watch = new Stopwatch();
        int frames = (int)(60 / FrameTime);
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            double cpu0 = ThreadCpuMilliseconds();
            int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
            // 100 events a second: 5 every 3 frames.
            if (f % 3 == 0)
                for (int k = 0; k < 5; k++) relay.AddDataEvent(types[(f / 3 * 5 + k) % types.Length]);
            host.Step();
            double cpu = ThreadCpuMilliseconds() - cpu0;
            watch.Stop();
            // The first frames start everything up (JIT, connections); the steady state is what counts.
            if (f > 30)
            {
                worst = Math.Max(worst, cpu);
                worstWall = Math.Max(worstWall, watch.Elapsed.TotalMilliseconds);
            }
            if (f > 30 && cpu > 1 && Environment.GetEnvironmentVariable("KESTREL_BENCH_TRACE") is not null)
                Console.WriteLine($"// slow frame {f}: {cpu:0.000} ms of main-thread CPU, {watch.Elapsed.TotalMilliseconds:0.000} ms wall, collections gen0 +{GC.CollectionCount(0) - gc0} gen2 +{GC.CollectionCount(2) - gc2}");
            // Let the worker threads and the server answer between frames as a 60 fps loop would.
            if (f % 60 == 0) Thread.Sleep(2);
        }
        Console.WriteLine($"// worst frame over 60 s: {worst:0.000} ms of main-thread CPU ({worstWall:0.000} ms wall, which includes the thread waiting for a core on a busy machine); default model fetched: {services.Fetcher.IsAlive}");
        return worst;
    }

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
