using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// One whole frame of the application on the simulated phone at the default phone size: input,
/// tracking with scans, the room and AR camera render, the UI, and presenting the window.
/// Needs a display (run under xvfb-run).
/// </summary>
[MedianColumn]
public class RoomSceneBench
{
    private SimulatorApp _app = null!;
    private int _frame;
    private RenderTexture _target = null!;
    private Texture2D _pixels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0 });
        _app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = _app.PrintLibrary, AutomaticLoad = false }));
        for (int i = 0; i < 90; i++) Frame();
        _target = new RenderTexture(Screen.Width, Screen.Height);
        _pixels = new Texture2D(Screen.Width, Screen.Height);
    }

    [Benchmark]
    public void Frame()
    {
        // A slow sway, so the tracker keeps scanning as it would in a person's hand.
        _app.Phone.Move(MathF.Sin(_frame++ * 0.05f) * 0.3f, 0f, 0f, 1f / 60f);
        _app.RunFrame(1.0 / 60.0);
    }

    /// <summary>What a photo costs before encoding: the AR camera drawn off screen at the phone's size, then read back.</summary>
    [Benchmark]
    public void CapturePhoneView()
    {
        var camera = Camera.main!;
        var screen = camera.targetTexture;
        camera.targetTexture = _target;
        camera.Render();
        camera.targetTexture = screen;
        _app.Host.Renderer.ReadPixels(_target, new PixelRect(0, 0, _target.Width, _target.Height), _pixels, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
