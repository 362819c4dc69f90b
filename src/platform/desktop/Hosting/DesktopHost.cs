using Kestrel.Platform.Desktop.Devices;
using Kestrel.Platform.Desktop.Input;
using Kestrel.Platform.Devices;
using System.Diagnostics;
using System.Numerics;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Desktop.Audio;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Desktop.Media.Microphone;
using Kestrel.Platform.Desktop.Rendering;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;
using Raylib_cs;
using EngineTexture2D = Kestrel.Platform.Rendering.Texture2D;

using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Desktop.Services.Browser;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// Runs the engine in a resizable Raylib window. The phone's screen is a render texture of the
/// phone's pixel size, shown upright and scaled to fit the window's height on the left, with the
/// side panel right beside it taking the rest of the width (at least its set width). Each frame steps the engine with the real frame time; in its render
/// phase the cameras draw into the screen and then the screen painters (the UI) draw over them.
/// After the step the window shows the screen, the overlays and the side panel sections.
/// Everything runs on the thread that created the host.
/// The desktop's platform services are made by the factories below, one per service; where the
/// desktop has no implementation of its own yet, the factory returns the headless one.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private const float Margin = 8f;
    private static readonly Raylib_cs.Color Background = new(24, 26, 30, 255);
    private static readonly Raylib_cs.Color PanelBackground = new(36, 39, 46, 255);

    private readonly Stopwatch _clock = new();
    private readonly Action _renderStep;
    private bool _audioOpen;
    private RaylibAudioBackend? _audio;

    public DesktopHost(DesktopHostOptions? options = null) : this(Checked(options), checkedFirst: true)
    {
    }

    // The options are checked before the base constructor makes the engine current.
    private DesktopHost(DesktopHostOptions options, bool checkedFirst)
    {
        Debug.Assert(checkedFirst);
        Options = options;
        try
        {
            OpenWindow();
            StartupTimeline.Mark("window");
        }
        catch
        {
            AbandonStart();
            throw;
        }

        if (Options.Audio) OpenAudio();
        StartupTimeline.Mark("audio");

        Renderer = new DesktopRenderer();
        StartupTimeline.Mark("renderer");
        InstallServices();
        StartupTimeline.Mark("services");
        _renderStep = RenderPhase;
        Engine.AddSystem(FramePhase.Render, _renderStep);
        Engine.AddSystem(FramePhase.Input, ReportFocus);
        if (_audio is not null) Engine.AddSystem(FramePhase.LateUpdate, _audio.Update);
        Reclaimer = new MemoryReclaimer(Engine);
        if (Services.Gallery is DesktopGallery gallery) gallery.Saved += _ => Reclaimer.Request();
    }

    /// <summary>Collects what an unloaded content scene left as garbage.</summary>
    internal MemoryReclaimer Reclaimer { get; }

    /// <summary>Checks the options before the engine starts, so a refused host leaves nothing behind.</summary>
    private static DesktopHostOptions Checked(DesktopHostOptions? options)
    {
        options ??= new DesktopHostOptions();
        if (options.ScreenWidth < 1 || options.ScreenHeight < 1)
            throw new ArgumentOutOfRangeException(nameof(options), "The phone screen needs a positive size.");
        if (Raylib.IsWindowReady())
            throw new InvalidOperationException("A desktop host is already running in this process.");
        return options;
    }

    private void OpenWindow()
    {
        Screen.Width = Options.ScreenWidth;
        Screen.Height = Options.ScreenHeight;

        MemoryReclaimer.ReturnLargeBlocksWhenFreed();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, Options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open the window (is there a display? DISPLAY is '" +
                                                (Environment.GetEnvironmentVariable("DISPLAY") ?? "") + "').");
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // keys belong to the app; the window closes from its frame
        Raylib.SetTargetFPS(Options.TargetFps);
        if (!Options.Hidden) _shortClicks = ShortClickWatcher.TryStart();
    }

    // Plays in the clicks that came and went between two of the window's input polls.
    private ShortClickWatcher? _shortClicks;

    public DesktopHostOptions Options { get; }
    public DesktopRenderer Renderer { get; }

    /// <summary>The cameras as devices; empty until the simulator adds the phone's.</summary>
    public DesktopCameraDevices CameraDevices { get; } = new();

    /// <summary>The TrueType fonts, when <see cref="DesktopHostOptions.Fonts"/> loaded them.</summary>
    public RaylibFontMetrics? Fonts { get; private set; }

    // ---- platform services -----------------------------------------------------------------

    protected override IRenderer CreateRenderer() => Renderer;

    protected override IAudioBackend CreateAudio()
    {
        if (!AudioAvailable) return new SilentAudioBackend();
        _audio = new RaylibAudioBackend();
        return _audio;
    }

    protected override IFontMetrics CreateFonts()
    {
        if (!Options.Fonts) return SimpleFontMetrics.Instance;
        Fonts = RaylibFontMetrics.Load();
        if (!Fonts.HasTrueTypeFont) Log.Info("Fonts: DejaVu Sans not found, using the built-in font.");
        StartupTimeline.Mark("fonts");
        return Fonts;
    }

    protected override IGallery CreateGallery() => new DesktopGallery(Options.DataDir);
    protected override ICacheDirectory CreateCache() => new DesktopCacheDirectory(Options.DataDir);
    protected override IVideoRecorderFactory CreateVideoRecorders() => new FfmpegVideoRecorderFactory();
    protected override ISystemInfo CreateSystemInfo() => new DesktopSystemInfo(Options.Language);

    // Media services: the desktop implementations (ffmpeg player and microphone, the share panel,
    // the X clipboard) plug in here.
    protected override IVideoPlayerFactory CreateVideoPlayers() => new Kestrel.Platform.Desktop.Media.Player.FfmpegVideoPlayerFactory();
    protected override IMicrophone CreateMicrophone() => new DesktopMicrophone(Options.Microphone, Options.MicrophoneToneHz, Options.MicrophoneFile);
    // The simulated phone adds its cameras here once it exists.
    protected override ICameraDevices CreateCameraDevices() => CameraDevices;
    protected override IShareSheet CreateShareSheet() => new Kestrel.Platform.Desktop.Media.Share.DesktopShareSheet();
    protected override IClipboard CreateClipboard() => new Kestrel.Platform.Desktop.Media.Share.DesktopClipboard();

    // Operating-system services: JSON preferences, HttpClient requests, interface reachability,
    // kestrel:// links over a local socket, the browser overlay, xdg-open, analytics over HTTP.
    protected override IPreferences CreatePreferences() => new JsonFilePreferences(JsonFilePreferences.DefaultPath(Options.DataDir));
    protected override IWebRequests CreateWebRequests() => Own(new HttpWebRequests());
    protected override INetworkReachability CreateReachability() => Own(new InterfaceReachability());
    protected override IDeepLinks CreateDeepLinks() => Own(new DeepLinkChannel(Options.LaunchUrl, Options.DeepLinkSocket, Engine.MainThread));
    protected override IInAppBrowser CreateBrowser() => new DesktopInAppBrowser(() => Services.WebRequests, () => Services.UrlHandler, Engine.MainThread);
    protected override IUrlHandler CreateUrlHandler() => new XdgOpenUrlHandler();
    protected override IAnalyticsService CreateAnalytics() =>
        Own(new HttpAnalyticsService(AnalyticsServiceOptions.For(Options.AnalyticsEndpoint, Options.DataDir), Engine.MainThread));

    private readonly List<IDisposable> _ownedServices = new();

    // A window that lost focus or is minimised counts as an application gone to the background.
    // Until the window had focus once (a virtual display without a window manager never gives
    // it), nothing is reported.
    private void ReportFocus()
    {
        if (Options.Hidden) return;
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        _hadFocus |= focused;
        if (_hadFocus) ApplicationFocus.For(Engine).Report(!focused);
    }

    private bool _hadFocus;

    private T Own<T>(T service) where T : IDisposable
    {
        _ownedServices.Add(service);
        return service;
    }

    /// <summary>The phone's screen: cameras without a target draw here, then the screen painters.</summary>
    public RenderTexture PhoneScreen => Renderer.ScreenTexture;

    /// <summary>True when the audio device opened; otherwise sound is silent.</summary>
    public bool AudioAvailable { get; private set; }

    /// <summary>
    /// Draw into the phone screen after the cameras, in order (the UI toolkit's painter goes
    /// here). What they draw is part of the screen: screenshots, photos of the screen and video
    /// frames include it.
    /// </summary>
    public List<Action<PhoneScreenContext>> ScreenPainters { get; } = new();

    /// <summary>Draw over the phone view in window pixels, in order; not part of the screen's pixels.</summary>
    public List<Action<PhoneViewContext>> Overlays { get; } = new();

    /// <summary>Sections of the side panel, drawn top to bottom in order.</summary>
    public List<ISidePanel> SidePanels { get; } = new();

    /// <summary>Where the phone screen is shown in the window (top-left origin), as of the last frame.</summary>
    public Rectangle PhoneView { get; private set; }

    /// <summary>The side panel's area in the window, as of the last frame.</summary>
    public Rectangle SidePanel { get; private set; }

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    // ---- frames ----------------------------------------------------------------------------

    /// <summary>
    /// Real seconds since the previous frame began, unclamped (the first frame counts as one
    /// frame at the target rate), and starts timing the next one. The engine's clock advances by
    /// <see cref="StepTime"/> of it; displays of the frame time show this value.
    /// </summary>
    public double MeasureFrameTime()
    {
        double dt = _clock.IsRunning ? _clock.Elapsed.TotalSeconds : 1.0 / Math.Max(Options.TargetFps, 60);
        _clock.Restart();
        return dt;
    }

    /// <summary>How far a frame of that real length advances the engine: at most <see cref="DesktopHostOptions.MaxFrameTime"/>.</summary>
    public double StepTime(double measuredSeconds) => Math.Min(measuredSeconds, Options.MaxFrameTime);

    /// <summary>Runs one frame that lasted as long as the real time since the previous one.</summary>
    public void RunFrame() => RunFrame(StepTime(MeasureFrameTime()));

    /// <summary>Runs one frame with a given frame time (scripted runs and tests).</summary>
    public void RunFrame(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!_clock.IsRunning) _clock.Start();
        Layout();
        Engine.Step(deltaSeconds);
        PresentWindow();
    }

    /// <summary>Runs frames until the window closes or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (!CloseRequested && (stop is null || !stop()))
            RunFrame();
    }

    private void RenderPhase()
    {
        Renderer.RenderFrame();
        // While a recording keeps the cameras' picture apart, the UI goes into a layer of its own and both are put together at the end.
        var target = Renderer.BeginScreenUi();
        var context = new PhoneScreenContext(Renderer, target);
        try
        {
            foreach (var painter in ScreenPainters.ToArray())
            {
                try
                {
                    painter(context);
                }
                catch (Exception e)
                {
                    Log.Error($"DesktopHost::ERROR: screen painter failed: {e}");
                }
            }
        }
        finally
        {
            Renderer.EndScreenUi();
        }
    }

    private void Layout()
    {
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float panel = Math.Min(Options.SidePanelWidth, width * 0.5f);
        float areaWidth = width - panel;
        float aspect = (float)Screen.Width / Screen.Height;
        float viewHeight = Math.Max(height - 2 * Margin, 1f);
        float viewWidth = viewHeight * aspect;
        if (viewWidth > areaWidth - 2 * Margin)
        {
            viewWidth = Math.Max(areaWidth - 2 * Margin, 1f);
            viewHeight = viewWidth / aspect;
        }
        // The panel starts right beside the phone and takes whatever width the phone leaves, so a
        // wide window shows no empty band between them; a narrow one squeezes the phone, not the panel.
        float viewX = Margin;
        PhoneView = new Rectangle(viewX, (height - viewHeight) * 0.5f, viewWidth, viewHeight);
        float panelX = Math.Min(viewX + viewWidth + Margin, areaWidth);
        SidePanel = new Rectangle(panelX, 0, width - panelX, height);
    }

    private void PresentWindow()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Renderer.DrawScreen(PhoneView);

        if (Overlays.Count > 0)
        {
            var view = new PhoneViewContext(PhoneView, Screen.Width, Screen.Height);
            foreach (var overlay in Overlays.ToArray())
                Guarded(() => overlay(view), "overlay");
        }

        Raylib.DrawRectangleRec(SidePanel, PanelBackground);
        if (SidePanels.Count > 0)
        {
            var panel = new SidePanelContext(SidePanel, 12f);
            foreach (var section in SidePanels.ToArray())
                Guarded(() => section.Draw(panel), section.GetType().Name);
        }
        Raylib.EndDrawing();
        _shortClicks?.AfterPoll();
        StartupTimeline.FirstFrameShown();
    }

    private static void Guarded(Action draw, string what)
    {
        try
        {
            draw();
        }
        catch (Exception e)
        {
            Log.Error($"DesktopHost::ERROR: {what} failed: {e}");
        }
    }

    /// <summary>A window point in phone screen pixels (bottom-left origin); null outside the phone view.</summary>
    public Vector2? WindowToScreenPoint(Vector2 windowPoint) =>
        new PhoneViewContext(PhoneView, Screen.Width, Screen.Height).WindowToScreen(windowPoint);

    // ---- screenshots -----------------------------------------------------------------------

    /// <summary>The phone screen's current pixels (cameras and screen painters of the last frame).</summary>
    public EngineTexture2D CaptureScreen()
    {
        var screen = PhoneScreen;
        var texture = new EngineTexture2D(screen.Width, screen.Height) { Name = "Screenshot" };
        Renderer.ReadPixels(screen, new PixelRect(0, 0, screen.Width, screen.Height), texture, 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Writes the phone screen to a PNG file (opaque RGB), creating the folder if needed.</summary>
    /// <remarks>Scripts take many: one texture of the screen's size serves them all.</remarks>
    public void SaveScreenshot(string path)
    {
        var screen = PhoneScreen;
        if (_screenshot is not { } shot || shot.Width != screen.Width || shot.Height != screen.Height)
            _screenshot = shot = new EngineTexture2D(screen.Width, screen.Height) { Name = "Screenshot" };
        Renderer.ReadPixels(screen, new PixelRect(0, 0, screen.Width, screen.Height), shot, 0, 0);
        WritePng(path, shot);
    }

    private EngineTexture2D? _screenshot;

    /// <summary>Writes the whole window as last shown (phone view, overlays, side panel) to a PNG file.</summary>
    public unsafe void SaveWindowScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var texture = new EngineTexture2D(w, h) { Name = "Window" };
            var source = new ReadOnlySpan<Color32>(image.Data, w * h);
            var pixels = texture.Pixels;
            // Raylib images are top row first.
            for (int y = 0; y < h; y++)
                source.Slice((h - 1 - y) * w, w).CopyTo(pixels.Slice(y * w, w));
            WritePng(path, texture);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void WritePng(string path, EngineTexture2D texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        PngEncoder.Encode(texture.Pixels, texture.Width, texture.Height, file, new PngEncoderOptions { IncludeAlpha = false });
    }

    // ---- audio -----------------------------------------------------------------------------

    private void OpenAudio()
    {
        Raylib.InitAudioDevice();
        _audioOpen = true;
        AudioAvailable = Raylib.IsAudioDeviceReady();
        if (!AudioAvailable) Log.Info("Audio: no audio device, sound is off.");
    }

    protected override void ReleaseResources()
    {
        // No helper (encoder, decoder, microphone) outlives the host; this run's temporary files go with it.
        ChildProcesses.KillAll();
        (Services.Cache as IDisposable)?.Dispose();
        Engine.RemoveSystem(FramePhase.Render, _renderStep);
        if (_audio is not null) Engine.RemoveSystem(FramePhase.LateUpdate, _audio.Update);
        foreach (var service in _ownedServices) service.Dispose();
        Fonts?.Dispose();
        // Sounds go before the audio device closes.
        _audio?.Dispose();
        Renderer.Dispose();
        _shortClicks?.Dispose();
        if (_audioOpen)
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            _audioOpen = false;
        }
        Raylib.CloseWindow();
    }
}
