using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Content.Audio;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// A whole frame on the simulated phone at the default phone size with one dog idling in view
/// in front of the box, against the same frame without it, in one run. Needs a display (run
/// under xvfb-run).
/// </summary>
[MedianColumn]
public class DogFrameBench
{
    private SimulatorApp _app = null!;
    private int _frame;

    [Params(false, true)]
    public bool WithDog;

    [GlobalSetup]
    public void Setup()
    {
        _app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0 });
        _app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = _app.PrintLibrary, AutomaticLoad = false }));
        if (WithDog)
        {
            var breed = DogBreeds.Beagle;
            var dog = Node.Instantiate(DogTemplates.BuildWorldDog(breed, DogSounds.For(breed)));
            dog.Position = new Vector3(0f, 0f, 0.85f);
            dog.GetComponent<Kestrel.Dogs.DogController>()!.InitDog(null);
        }
        for (int i = 0; i < 90; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _app.Phone.Move(MathF.Sin(_frame++ * 0.05f) * 0.3f, 0f, 0f, 1f / 60f);
        _app.RunFrame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
