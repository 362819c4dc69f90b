using BenchmarkDotNet.Attributes;
using Kestrel.Dogs;
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Flow;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Shell.Content;

namespace Kestrel.Bench;

/// <summary>
/// One whole frame of the dog experience in its interacting state at the default phone size: the
/// dog on the floor in front of the phone, animating and following the phone with its head, its
/// controls over the view, and the room behind. Run it with <see cref="RoomSceneBench"/> in the same
/// run to compare with the room alone. Needs a display (run under xvfb-run).
/// </summary>
[MedianColumn]
public class DogsInteractingBench
{
    private SimulatorApp _app = null!;
    private DogScene.Handles _dogs = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0 });
        new DogsExperience().Install(_app.Engine);
        _app.Engine.Scenes.Register(DogScene.SceneName, scene => _dogs = DogScene.Assemble(scene, DogSceneContent.Standard()));
        _app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = _app.PrintLibrary, AutomaticLoad = true }));

        // Played as far as interacting, as a person would reach it: the content restarts the session,
        // which finds its place again while the phone is held still, and then tracks once it moves.
        for (int i = 0; i < 60 && _dogs is null; i++) _app.RunFrame(1.0 / 60.0);
        for (int i = 0; i < 120; i++) _app.RunFrame(1.0 / 60.0);
        Until(() => _dogs?.Flow is { CurrentState: ApplicationStates.tutorial }, 30);
        _dogs!.Flow.CompleteCurrentState();
        Until(() => _dogs.Flow.CurrentState == ApplicationStates.selecting, 30);
        for (int i = 0; i < 3; i++) Frame();
        _dogs.Display.dogData[12].dogUIData.buttonAction!();
        Until(() => _dogs.Flow.CurrentState == ApplicationStates.interacting, 30);
        for (int i = 0; i < 120; i++) Frame();
        if (_dogs.Display.worldDog is not { IsAlive: true }) throw new InvalidOperationException("no dog in the room");
    }

    private void Until(Func<bool> condition, double seconds)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) Frame();
        if (!condition()) throw new InvalidOperationException("the dog experience did not get there in time");
    }

    [Benchmark]
    public void Frame()
    {
        // The same slow sway as the room benchmark.
        _app.Phone.Move(MathF.Sin(_frame++ * 0.05f) * 0.3f, 0f, 0f, 1f / 60f);
        _app.RunFrame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
