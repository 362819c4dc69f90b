using Kestrel.Platform.Audio;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Hosting;

/// <summary>
/// What every host shares: it makes the engine current, fills the <see cref="PlatformServices"/>
/// in one place from one factory per service, and tears the scenes down when disposed. A host
/// overrides every factory; the headless host returns in-memory and scripted services, the
/// desktop host its own. A derived host calls <see cref="InstallServices"/> once its own set-up
/// (a window, an audio device) is ready.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly Engine? _previous;
    private bool _disposed;

    protected EngineHost()
    {
        _previous = Engine.HasCurrent ? Engine.Current : null;
        Engine = new Engine();
        Engine.Current = Engine;
    }

    public Engine Engine { get; }

    /// <summary>The services this host installed.</summary>
    public PlatformServices Services => Engine.Services;

    public SceneManager Scenes => Engine.Scenes;

    protected bool IsDisposed => _disposed;

    public Scene LoadMainScene(string name, Action<Scene> assemble) => Engine.Scenes.LoadMainScene(name, assemble);

    /// <summary>Calls every factory once and installs the result as the engine's services.</summary>
    protected void InstallServices()
    {
        if (Engine.HasServices) throw new InvalidOperationException("The services are installed already.");
        Engine.Services = new PlatformServices
        {
            Renderer = CreateRenderer(),
            Audio = CreateAudio(),
            Fonts = CreateFonts(),
            Gallery = CreateGallery(),
            Cache = CreateCache(),
            VideoRecorders = CreateVideoRecorders(),
            VideoPlayers = CreateVideoPlayers(),
            Microphone = CreateMicrophone(),
            CameraDevices = CreateCameraDevices(),
            ShareSheet = CreateShareSheet(),
            Clipboard = CreateClipboard(),
            Preferences = CreatePreferences(),
            WebRequests = CreateWebRequests(),
            Reachability = CreateReachability(),
            DeepLinks = CreateDeepLinks(),
            Browser = CreateBrowser(),
            UrlHandler = CreateUrlHandler(),
            SystemInfo = CreateSystemInfo(),
            Analytics = CreateAnalytics(),
        };
    }

    protected abstract IRenderer CreateRenderer();
    protected abstract IAudioBackend CreateAudio();
    protected abstract IFontMetrics CreateFonts();
    protected abstract IGallery CreateGallery();
    protected abstract ICacheDirectory CreateCache();
    protected abstract IVideoRecorderFactory CreateVideoRecorders();
    protected abstract IVideoPlayerFactory CreateVideoPlayers();
    protected abstract IMicrophone CreateMicrophone();
    protected abstract ICameraDevices CreateCameraDevices();
    protected abstract IShareSheet CreateShareSheet();
    protected abstract IClipboard CreateClipboard();
    protected abstract IPreferences CreatePreferences();
    protected abstract IWebRequests CreateWebRequests();
    protected abstract INetworkReachability CreateReachability();
    protected abstract IDeepLinks CreateDeepLinks();
    protected abstract IInAppBrowser CreateBrowser();
    protected abstract IUrlHandler CreateUrlHandler();
    protected abstract ISystemInfo CreateSystemInfo();
    protected abstract IAnalyticsService CreateAnalytics();

    /// <summary>Gives the engine slot back when a derived host could not finish starting.</summary>
    protected void AbandonStart()
    {
        _disposed = true;
        if (Engine.HasCurrent && ReferenceEquals(Engine.Current, Engine)) Engine.Current = _previous!;
    }

    /// <summary>Frees what the host holds (after the scenes are gone, while its engine is current).</summary>
    protected virtual void ReleaseResources()
    {
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Tear the scenes down while this engine is current, so OnDisable and OnDestroy see it.
        var current = Engine.HasCurrent ? Engine.Current : null;
        Engine.Current = Engine;
        try
        {
            Engine.Scenes.UnloadAllNow();
            ReleaseResources();
        }
        finally
        {
            Engine.Current = ReferenceEquals(current, Engine) || current is null ? _previous! : current;
        }
        GC.SuppressFinalize(this);
    }
}
