using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Drawing;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// The desktop product: a window with the simulated phone's screen, the room it looks at, the
/// tracking services that discover the room, the UI painter, the phone's controls and the side
/// panel. The app builds its main scene on it and runs frames.
/// </summary>
public sealed class SimulatorApp : IDisposable
{
    public static string PrintImageName => BoxDescription.Standard.PrintName;

    private readonly RaylibFontMetrics _fonts;
    private readonly RaylibUiPainter _painter;
    private readonly UIDrawList _drawList = new();

    public SimulatorApp(SimulatorOptions? options = null)
    {
        Options = options ?? new SimulatorOptions();
        var sim = Options.Simulation;
        if (string.IsNullOrEmpty(sim.PrintImageName)) sim.PrintImageName = PrintImageName;
        sim.CameraPixelWidth = Options.ScreenWidth;
        sim.CameraPixelHeight = Options.ScreenHeight;
        // The room's textures are painted while the window opens.
        var room = RoomModel.CreateDefault();
        var textures = room.PrepareTexturesAsync();

        Host = new DesktopHost(new DesktopHostOptions
        {
            ScreenWidth = Options.ScreenWidth,
            ScreenHeight = Options.ScreenHeight,
            WindowWidth = Options.WindowWidth,
            WindowHeight = Options.WindowHeight,
            Hidden = Options.Hidden,
            Audio = Options.Audio,
            Title = Options.Title,
            TargetFps = Options.TargetFps,
            Fonts = true,
            DataDir = Options.DataDir,
            Language = Options.Language,
            LaunchUrl = Options.LaunchUrl,
            Microphone = sim.Microphone,
            MicrophoneToneHz = sim.MicrophoneToneHz,
            MicrophoneFile = string.IsNullOrEmpty(sim.MicrophoneFile) ? null : sim.MicrophoneFile,
            AnalyticsEndpoint = Options.AnalyticsEndpoint,
            DeepLinkSocket = Options.DeepLinkSocket,
        });
        Host.Renderer.RenderScale = Options.RenderScale;
        textures.Wait();
        Device = new SimulatedARDevice(room, new SimulatedPhone(sim), sim);
        ARRuntime.Install(Host.Engine, Device);

        Drawing = new DrawingArea(480, 640);
        Device.Room.DrawingArea.Material.texture = Drawing.Texture;
        PrintLibrary = new ReferenceImageLibrary { Name = "Box print" };
        PrintLibrary.images.Add(new ReferenceImage { name = sim.PrintImageName, size = RoomModel.PrintSize, texture = Device.Room.BoxPrint.Texture });

        _fonts = Host.Fonts!;
        _painter = new RaylibUiPainter(_fonts);
        Host.ScreenPainters.Add(PaintUi);

        Input = new SimulatorInput(p => Host.WindowToScreenPoint(p));
        InputSystem.For(Host.Engine).Backend = Input;

        Ui = new PanelUi(_fonts);
        Controls = new PhoneControls(Device, Drawing);
        var services = new TrackingServices();
        DebugOverlay = new DebugOverlay(Ui, Device, services);
        HelpOverlay = new HelpOverlay(Ui);
        Panel = new SimulatorPanel(Ui, Device, Drawing, Controls, services, path => LoadDrawing(path, out _));
        Panel.Microphone = Host.Services.Microphone as Kestrel.Platform.Desktop.Media.Microphone.DesktopMicrophone;
        Host.SidePanels.Add(Panel);
        Host.Overlays.Add(DrawOverlays);
        if (Host.Services.ShareSheet is Kestrel.Platform.Desktop.Media.Share.DesktopShareSheet share)
        {
            share.DrawText = (text, at, size, color, bold) => Ui.Text(text, at, size, color, bold);
            Input.PointerFilter = share.HandlePointer;
            Host.Overlays.Add(share.Draw);
        }
    }

    public SimulatorOptions Options { get; }
    public DesktopHost Host { get; }
    public Engine Engine => Host.Engine;
    public PlatformServices Services => Host.Services;
    public SimulatedARDevice Device { get; }
    public SimulatedPhone Phone => Device.Phone;
    public DrawingArea Drawing { get; }
    public ReferenceImageLibrary PrintLibrary { get; }
    public SimulatorInput Input { get; }
    public PanelUi Ui { get; }
    public PhoneControls Controls { get; }
    public DebugOverlay DebugOverlay { get; }
    public HelpOverlay HelpOverlay { get; }
    public SimulatorPanel Panel { get; }

    /// <summary>Builds the main scene with the room, the simulated user and the tracking log beside it.</summary>
    public Scene LoadMainScene(string name, Action<Scene> assemble) =>
        Host.LoadMainScene(name, scene =>
        {
            assemble(scene);
            var phone = Device.Phone;
            RoomView.Build(Device.Room).AddComponent<LensCoverView>(l => l.phone = phone);
            SimulatedUserView.Build(Device.Phone);
            var log = new Node("Tracking Log");
            Engine.Scenes.DontDestroyOnLoad(log);
            log.AddComponent<TrackingLog>();
        });

    /// <summary>Fills the drawing area from a file; a refusal is shown and logged, and the drawing stays.</summary>
    public bool LoadDrawing(string path, out string? error)
    {
        bool ok = Drawing.TryLoadFile(path, out error);
        if (ok)
        {
            Log.Info($"Drawing: loaded '{Path.GetFileName(path)}' onto the box");
            Panel.Say($"Loaded {Path.GetFileName(path)} onto the box.", false);
        }
        else
        {
            Log.Error("Drawing::ERROR: " + error);
            Panel.Say(error!, true);
        }
        return ok;
    }

    /// <summary>
    /// One frame: the window's controls, then the engine, then the window. Without a fixed frame
    /// time the frame lasts the real time since the previous one (see <see cref="DesktopHost.MeasureFrameTime"/>).
    /// </summary>
    public void RunFrame(double? fixedDeltaTime = null)
    {
        if (Raylib.IsFileDropped())
        {
            var files = Raylib.GetDroppedFiles();
            if (files.Length > 0) LoadDrawing(files[0], out _);
        }
        // One clock: the phone moves by the time the engine steps; the overlay shows the real frame time.
        double measured = fixedDeltaTime ?? Host.MeasureFrameTime();
        double step = fixedDeltaTime ?? Host.StepTime(measured);
        float dt = (float)step;
        bool typing = Panel.TypingPath;
        Controls.KeyboardEnabled = !typing;
        Input.KeyboardEnabled = !typing;
        var mouse = Host.WindowToScreenPoint(Raylib.GetMousePosition());
        Controls.Update(dt, mouse);
        Input.MouseTouchesPhone = !Controls.DrawMode && !Controls.Looking;
        DebugOverlay.Sample(measured);
        Host.RunFrame(step);
    }

    /// <summary>Runs until the window closes or <paramref name="stop"/> says so (checked after each frame).</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (!Host.CloseRequested)
        {
            RunFrame();
            if (stop is not null && stop()) break;
        }
    }

    private void PaintUi(PhoneScreenContext context)
    {
        _drawList.Build();
        _painter.Paint(_drawList, context.Width, context.Height, t => Host.Renderer.GetNativeTexture(t));
    }

    private void DrawOverlays(PhoneViewContext view)
    {
        if (Controls.DrawMode)
        {
            var r = view.View;
            Raylib.DrawRectangleLinesEx(r, 3f, PanelUi.Accent);
            Ui.Text("Draw mode: paint on the box's drawing area (Tab to leave)", new System.Numerics.Vector2(r.X + 10, r.Y + r.Height - 28), 15f, PanelUi.Accent);
        }
        if (Controls.DebugOverlay) DebugOverlay.Draw(view);
        if (Controls.Help) HelpOverlay.Draw(view);
    }

    public void Dispose() => Host.Dispose();
}
