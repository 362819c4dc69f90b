using Kestrel.Platform.Audio;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: frames are stepped with exact frame times, nothing is
/// drawn (a <see cref="NullRenderer"/> is the renderer), the log is kept in memory, and every
/// other service is in memory or scripted; the typed properties below let tests drive them.
/// Tests and batch tools use it.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(double frameTime = 1.0 / 60.0, SystemLanguage language = SystemLanguage.English, string launchUrl = "")
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        SystemInfo = new FixedSystemInfo { Language = language };
        DeepLinks = new ScriptedDeepLinks(launchUrl);
        InstallServices();
        Engine.AddSystem(FramePhase.Render, Renderer.RenderFrame);
        Log.AddSink(LogSink);
    }

    /// <summary>The renderer service: it draws nothing and reads back cleared pixels.</summary>
    public NullRenderer Renderer { get; } = new();

    public MemoryGallery Gallery { get; } = new();
    public ScratchCacheDirectory Cache { get; } = new();
    public ScriptedVideoPlayerFactory VideoPlayers { get; } = new();
    public ScriptedMicrophone Microphone { get; } = new();
    public ScriptedCameraDevices CameraDevices { get; } = new();
    public RecordingShareSheet ShareSheet { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public ScriptedNetwork Network { get; } = new();
    public ScriptedDeepLinks DeepLinks { get; }
    public RecordingInAppBrowser Browser { get; } = new();
    public RecordingUrlHandler UrlHandler { get; } = new();
    public FixedSystemInfo SystemInfo { get; }
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>Every line written while the host runs.</summary>
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Seconds per frame used by <see cref="StepFrames"/> and <see cref="StepSeconds"/>.</summary>
    public double FrameTime { get; set; }

    protected override IRenderer CreateRenderer() => Renderer;
    protected override IAudioBackend CreateAudio() => new SilentAudioBackend();
    protected override IFontMetrics CreateFonts() => SimpleFontMetrics.Instance;
    protected override IGallery CreateGallery() => Gallery;
    protected override ICacheDirectory CreateCache() => Cache;
    protected override IVideoRecorderFactory CreateVideoRecorders() => new UnavailableVideoRecorderFactory();
    protected override IVideoPlayerFactory CreateVideoPlayers() => VideoPlayers;
    protected override IMicrophone CreateMicrophone() => Microphone;
    protected override ICameraDevices CreateCameraDevices() => CameraDevices;
    protected override IShareSheet CreateShareSheet() => ShareSheet;
    protected override IClipboard CreateClipboard() => Clipboard;
    protected override IPreferences CreatePreferences() => Preferences;
    protected override IWebRequests CreateWebRequests() => Network;
    protected override INetworkReachability CreateReachability() => Network;
    protected override IDeepLinks CreateDeepLinks() => DeepLinks;
    protected override IInAppBrowser CreateBrowser() => Browser;
    protected override IUrlHandler CreateUrlHandler() => UrlHandler;
    protected override ISystemInfo CreateSystemInfo() => SystemInfo;
    protected override IAnalyticsService CreateAnalytics() => Analytics;

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds, or of the given length.</summary>
    public void Step(double? frameTime = null) => Engine.Step(frameTime ?? FrameTime);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Engine.Step(FrameTime);
            t += FrameTime;
        }
        return true;
    }

    protected override void ReleaseResources()
    {
        Log.RemoveSink(LogSink);
        Cache.Dispose();
    }
}
