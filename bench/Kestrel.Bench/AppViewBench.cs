using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// Whole frames of the application at the default phone size (720 × 1560) for the views a user
/// spends time in: the room alone through the rear camera, the carved pumpkin filling the rear
/// view, the selfie with the pumpkin worn on the head, and a dog standing in the rear view. Needs a display (run under xvfb-run);
/// compare the views within one run.
/// </summary>
[MedianColumn]
public class AppViewBench
{
    public enum View { Room, Pumpkin, Selfie, Dog }

    [Params(View.Room, View.Pumpkin, View.Selfie, View.Dog)]
    public View Shown { get; set; }

    private SimulatorApp _app = null!;
    private PumpkinParts? _pumpkin;
    private Node? _dog;
    private int _frame;
    private float _yaw;

    [GlobalSetup]
    public void Setup()
    {
        _app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0 });
        _app.LoadMainScene(MainScene.Name, scene =>
        {
            MainScene.Assemble(new MainScene.Settings { ImageLibrary = _app.PrintLibrary, AutomaticLoad = false });
            if (Shown is View.Pumpkin or View.Selfie) _pumpkin = PumpkinContent.Build(new Node("Content"), Kestrel.Carving.Content.CarvingScene.PumpkinSize);
            if (Shown == View.Dog) _dog = Node.Instantiate(Kestrel.Dogs.Content.DogTemplates.BuildWorldDog(Kestrel.Dogs.Content.Breeds.DogBreeds.All[12]), new Node("Content"));
        });
        if (Shown == View.Selfie)
        {
            _app.Phone.SetFacing(CameraFacingDirection.User);
            var arCamera = Camera.main!.Node.GetComponent<ARCameraManager>();
            if (arCamera is not null) arCamera.requestedFacingDirection = CameraFacingDirection.User;
        }
        for (int i = 0; i < 30; i++) Frame();
        _pumpkin?.Drawer.UpdateDrawing(JackOLantern());
        for (int i = 0; i < 60; i++) Frame();
        // KESTREL_BENCH_SHOTS=DIR keeps a picture of each view, to check what was measured.
        if (Environment.GetEnvironmentVariable("KESTREL_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            _app.Host.SaveScreenshot(Path.Combine(shots, $"view-{Shown}.png"));
        }
    }

    [Benchmark]
    public void Frame()
    {
        // A slow sway, so the tracker keeps scanning as it would in a person's hand.
        _app.Phone.Move(MathF.Sin(_frame++ * 0.05f) * 0.02f, 0f, 0f, 1f / 60f);
        if (_pumpkin is not null) Place(_pumpkin);
        if (_dog is not null) PlaceDog(_dog);
        _app.RunFrame(1.0 / 60.0);
    }

    /// <summary>Rear: filling the view's width in front of the camera. Selfie: on the user's head at the face set-up's scale.</summary>
    private void Place(PumpkinParts pumpkin)
    {
        var setup = pumpkin.Setup;
        Vector3 at, toViewer;
        if (Shown == View.Selfie)
        {
            var head = _app.Phone.HeadPose;
            at = head.Position;
            toViewer = Vector3.Normalize(_app.Phone.Position - head.Position);
            setup.LocalScale = new Vector3(3f);
        }
        else
        {
            var camera = Camera.main!;
            float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * Screen.Width / Screen.Height;
            float distance = Kestrel.Carving.Content.CarvingScene.PumpkinSize * 0.5f / tanHalf;
            var eye = camera.Node.Position;
            at = eye + camera.Node.Forward * distance;
            toViewer = -camera.Node.Forward;
        }
        // The carved side is the setup's +x.
        setup.SetWorldPose(at, MathX.LookRotation(toViewer, MathX.Up) * MathX.Euler(0f, -90f + _yaw, 0f));
    }

    /// <summary>On the floor a metre in front of the phone, facing it.</summary>
    private void PlaceDog(Node dog)
    {
        var camera = Camera.main!.Node;
        var ahead = Vector3.Normalize(camera.Forward with { Y = 0 });
        var at = camera.Position + ahead * 1.0f;
        dog.SetWorldPose(at with { Y = 0 }, MathX.LookRotation(-ahead, MathX.Up));
    }

    /// <summary>A carving pattern as the scan makes it: a face of black strokes on white in the middle of a transparent 3w × 2h texture.</summary>
    internal static Texture2D JackOLantern(int w = 300, int h = 200)
    {
        var t = new Texture2D(3 * w, 2 * h);
        t.Fill(new Color32(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x - w / 2f) / (w * 0.35f);
                bool eye = MathF.Abs(MathF.Abs(x - w / 2f) - w * 0.2f) < (y - h * 0.55f) * 0.5f && y < h * 0.85f;
                bool mouth = MathF.Abs(u) < 1f && y < h * 0.35f - 0.1f * h * (1 - u * u) && y > h * 0.3f - 0.25f * h * (1 - u * u);
                t.SetPixel32(w + x, h / 2 + y, eye || mouth ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
            }
        t.Apply();
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    /// <summary>
    /// `views` on the command line: the processor time of a frame of each view (all threads,
    /// software GL's included) next to its wall time. On a shared, loaded machine the processor
    /// time still says how much work a view is when wall times are noise. Each view runs in a
    /// process of its own (`views N View`): the window library cannot open a second window in a
    /// process once the first one has closed.
    /// </summary>
    public static int ProcessorTimes(TextWriter output, string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 240;
        if (args.Length > 1)
        {
            var view = Enum.Parse<View>(args[1], ignoreCase: true);
            output.WriteLine(Measure(view, frames));
            return 0;
        }
        int failed = 0;
        foreach (var view in Enum.GetValues<View>())
        {
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            // Started as `dotnet Kestrel.Bench.dll` or as the apphost: the assembly goes first only for the former.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(AppViewBench).Assembly.Location);
            foreach (var arg in new[] { "views", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), view.ToString() }) start.ArgumentList.Add(arg);
            using var child = System.Diagnostics.Process.Start(start)!;
            string result = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // The window library writes warnings to the same stream; keep the result lines.
            foreach (var line in result.Split('\n'))
                if (line.StartsWith(view.ToString(), StringComparison.Ordinal)) output.WriteLine(line);
            if (child.ExitCode != 0)
            {
                output.WriteLine($"{view,-8} failed (exit {child.ExitCode})");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// `pumpkin-shots DIR`: the carved pumpkin filling the rear view turned to the front, three
    /// quarters and grazing, and worn in the selfie, saved as PNGs to compare its look before
    /// and after a change to its shading or layers. `pumpkin-shots DIR N` wears the N-th
    /// exterior style of the tray instead of the default skin.
    /// </summary>
    public static int PumpkinShots(string folder, int? exterior = null)
    {
        Directory.CreateDirectory(folder);
        var bench = new AppViewBench { Shown = View.Pumpkin };
        bench.Setup();
        try
        {
            if (exterior is { } style) bench._pumpkin!.Selection.ExteriorStyleChange(style);
            foreach (var (name, yaw) in new[] { ("front", 0f), ("three-quarter", 30f), ("grazing", 55f) })
            {
                bench._yaw = yaw;
                for (int i = 0; i < 3; i++) bench.Frame();
                bench._app.Host.SaveScreenshot(Path.Combine(folder, $"pumpkin-{name}.png"));
            }
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }

    /// <summary>The processor time of the thread the frames run on (on Linux the process's first thread, whose id is the process id).</summary>
    private static TimeSpan MainThreadTime()
    {
        var process = System.Diagnostics.Process.GetCurrentProcess();
        foreach (System.Diagnostics.ProcessThread thread in process.Threads)
            if (thread.Id == process.Id) return thread.TotalProcessorTime;
        return TimeSpan.Zero;
    }

    private static string Measure(View view, int frames)
    {
        var bench = new AppViewBench { Shown = view };
        bench.Setup();
        try
        {
            var process = System.Diagnostics.Process.GetCurrentProcess();
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var main = MainThreadTime();
            var wall = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            wall.Stop();
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
            double mainMs = (MainThreadTime() - main).TotalMilliseconds / frames;
            var renderer = bench._app.Host.Renderer;
            return $"{view,-8} processor {cpuMs,7:F2} ms/frame   main thread {mainMs,6:F2}   wall {wall.Elapsed.TotalMilliseconds / frames,7:F2} ms/frame   {renderer.DrawCalls} draws, {renderer.Triangles} triangles";
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
