using System.Numerics;
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Flow;
using Kestrel.Dogs.Selfie;
using Kestrel.Dogs.Sound;
using Kestrel.Platform.Audio;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Shell.Content;
using static Kestrel.Dogs.Flow.ApplicationStates;

namespace Kestrel.Dogs.Tests.Scene;

/// <summary>The real dog scene on the headless host, played through its content data with a scripted device.</summary>
public sealed class DogSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(1.0 / 30.0);
    private readonly ScriptedARProvider _device = new();
    private DogScene.Handles? _dogs;

    public DogSceneTests()
    {
        ARRuntime.Install(_host.Engine, _device);
        // The phone 1.4 m up, looking down at the box 1.2 m ahead.
        var eye = new Vector3(0f, 1.4f, 0f);
        _device.CameraPose = new Pose(eye, MathX.LookRotation(new Vector3(-0.1f, 0.3f, 1.2f) - eye));
        var library = new ReferenceImageLibrary();
        library.images.Add(new ReferenceImage { name = BoxDescription.Standard.PrintName, size = BoxDescription.Standard.PrintSize });
        _host.Scenes.Register(DogScene.SceneName, scene => _dogs = DogScene.Assemble(scene, DogSceneContent.Standard() with { Portraits = false }));
        _host.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = library }));
    }

    public void Dispose() => _host.Dispose();

    private DogScene.Handles Dogs => _dogs!;

    private void Reach(ApplicationStates state, double seconds = 10) =>
        Assert.True(_host.StepUntil(() => _dogs?.Flow.CurrentState == state, seconds), $"stuck in {_dogs?.Flow.CurrentState}");

    [Fact]
    public void The_content_data_plays_from_loading_to_selfie_and_back_to_selecting_and_scanning()
    {
        Reach(tutorial);
        for (int i = 0; i < 3; i++) Dogs.Tutorial.AdvanceTutorial();
        Reach(scanning, 1);
        _device.ImageList.Add(new SensedImage(_device.NewId(), BoxDescription.Standard.PrintName,
            new Pose(new Vector3(-0.1f, 0.3f, 1.2f), Quaternion.Identity), BoxDescription.Standard.PrintSize, TrackingState.Tracking));
        Reach(selecting, 5);
        Assert.False(Dogs.Images.Enabled);

        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        // On the box and in view: found at once.
        Reach(interacting, 2);
        var dog = Dogs.Display.worldDog!;
        Assert.InRange(dog.Node.Position.Y, 0.29f, 0.31f);
        _device.PlaneList.Add(new SensedPlane(_device.NewId(), Pose.Identity, new Vector2(4f, 4f),
            [new(-2f, -2f), new(2f, -2f), new(2f, 2f), new(-2f, 2f)], PlaneAlignment.HorizontalUp, TrackingState.Tracking));
        Assert.True(_host.StepUntil(() => dog.Node.Position.Y < 0.01f, 2));

        Dogs.Flow.CompleteCurrentState();
        Assert.Equal(selfie, Dogs.Flow.CurrentState);
        _host.StepFrames(2);
        Assert.Equal(CameraViewMode.Selfie, Dogs.CameraMode.CurrentCameraView);
        Assert.False(dog.Node.ActiveSelf);
        Assert.Equal(TrackingMode.RotationOnly, _host.Scenes.FindFirst<ARSession>()!.requestedTrackingMode);
        Dogs.Flow.CompleteCurrentState();
        Assert.Equal(interacting, Dogs.Flow.CurrentState);
        Assert.True(dog.Node.ActiveSelf);

        Dogs.Interaction.SelectDogButtonPressed();
        Assert.Equal(selecting, Dogs.Flow.CurrentState);
        _host.Step();
        Assert.False(dog.IsAlive);
        Dogs.Display.dogData[5].dogUIData.buttonAction!();
        Reach(interacting, 2);
        Assert.InRange(Dogs.Display.worldDog!.Node.Position.Y, -0.01f, 0.01f);

        _host.Scenes.FindFirst<InteractStateCommunicator>()!.RescanBox();
        Assert.Equal(scanning, Dogs.Flow.CurrentState);
        Assert.True(Dogs.Images.Enabled);
        Assert.False(Dogs.Floor.Enabled);
        Assert.Null(Dogs.Display.selectedDog);
        // The main scene's default-model fetch has no endpoint in this test and fails with its one line.
        const string NoDefaultModel = "HTTP/1.1 404 Not Found";
        Assert.Equal(_host.Network.Requests.Count(r => r.Url == "NopeAndroid/static_model"), _host.LogSink.Errors.Count(e => e == NoDefaultModel));
        Assert.DoesNotContain(_host.LogSink.Errors, e => !e.StartsWith("---Changing camera facing direction", StringComparison.Ordinal) && e != NoDefaultModel);
    }

    [Fact]
    public void The_dog_falls_silent_while_the_product_page_covers_the_AR_view_and_comes_back_when_it_closes()
    {
        Reach(tutorial);
        for (int i = 0; i < 3; i++) Dogs.Tutorial.AdvanceTutorial();
        Reach(scanning, 1);
        _device.ImageList.Add(new SensedImage(_device.NewId(), BoxDescription.Standard.PrintName,
            new Pose(new Vector3(-0.1f, 0.3f, 1.2f), Quaternion.Identity), BoxDescription.Standard.PrintSize, TrackingState.Tracking));
        Reach(selecting, 5);
        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        Reach(interacting, 2);
        var sound = Dogs.Display.worldDog!.Node.GetComponentInChildren<DogSoundEffectManager>(includeInactive: true)!;
        sound.PlayLoopingAudioClip(new AudioClip("pant", new float[800], 1, 8000));
        Assert.Equal(1f, sound.volumeLevel);

        Dogs.Discover.DisplayDiscoveryWindow(true);
        Dogs.Discover.confirmButton!.onClick.Invoke();
        Assert.Single(_host.Browser.Opened);
        Assert.Equal(0f, sound.volumeLevel);
        Assert.All(sound.audioSources, s => Assert.Equal(0f, s.volume));

        _host.Step();
        _host.Browser.Close();
        Assert.Equal(1f, sound.volumeLevel);
        Assert.All(sound.audioSources, s => Assert.Equal(1f, s.volume));
    }
}
