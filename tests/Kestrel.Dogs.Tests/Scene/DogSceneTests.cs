/*
 * Plays the assembled dog scene on a headless host with stepped time, while a scripted AR device
 * supplies the camera pose, the sensed box image and the floor plane. The constructor registers
 * the assembly callback and loads the main scene; the callback stores the scene's handles in a
 * field, so a test has to reach its first state before it uses them. From there the tests go
 * through tutorial, scanning, selecting and interacting, by calling the scene's own actions and
 * stepping the host. xUnit builds a new instance for each test case, so no host, device or handle
 * passes from one to the next.
 */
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
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.Shell.Content;
using static Kestrel.Dogs.Flow.ApplicationStates;

namespace Kestrel.Dogs.Tests.Scene;

/// <summary>The real dog scene on the headless host, played through its content data with a scripted device.</summary>
public sealed class DogSceneTests : IDisposable
{
    /// <summary>
    /// One step is 1/30 s of simulated time, so StepFrames(2) moves about 0.07 s on and
    /// StepSeconds(1) about thirty frames.
    /// </summary>
    private readonly HeadlessHost _host = new(1.0 / 30.0);
    private readonly ScriptedARProvider _device = new();
    /// <summary>
    /// Null until the registered callback runs during stepping, which is why Reach reads it with a
    /// null check.
    /// </summary>
    private DogScene.Handles? _dogs;
    // Read when the scene is assembled, about a second into the run: a test may change it before stepping.
    private DogSceneParts _parts = DogSceneContent.Standard() with { Portraits = false };

    /// <summary>
    /// The AR device, camera pose, image library and dog scene are all set up before the main scene
    /// is loaded, so nothing that runs during stepping finds them missing.
    /// </summary>
    public DogSceneTests()
    {
        ARRuntime.Install(_host.Engine, _device);
        // The phone 1.4 m up, looking down at the box 1.2 m ahead.
        var eye = new Vector3(0f, 1.4f, 0f);
        // The view direction is target minus eye, (-0.1, -1.1, 1.2), so the camera looks down and
        // forward. The tests later report the box at this same target point, which puts it in
        // view.
        _device.CameraPose = new Pose(eye, MathX.LookRotation(new Vector3(-0.1f, 0.3f, 1.2f) - eye));
        var library = new ReferenceImageLibrary();
        library.images.Add(new ReferenceImage { name = BoxDescription.Standard.PrintName, size = BoxDescription.Standard.PrintSize });
        _host.Scenes.Register(DogScene.SceneName, scene => _dogs = DogScene.Assemble(scene, _parts));
        _host.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = library }));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Valid only once a Reach call has succeeded; before that the field may still be null.
    /// </summary>
    private DogScene.Handles Dogs => _dogs!;

    /// <summary>
    /// Steps the host until the flow is in the given state or the simulated seconds run out. A
    /// scene not yet assembled counts as not there yet, and a timeout fails with the state the flow
    /// was stuck in.
    /// </summary>
    private void Reach(ApplicationStates state, double seconds = 10) =>
        Assert.True(_host.StepUntil(() => _dogs?.Flow.CurrentState == state, seconds), $"stuck in {_dogs?.Flow.CurrentState}");

    [Fact]
    public void The_content_data_plays_from_loading_to_selfie_and_back_to_selecting_and_scanning()
    {
        Reach(tutorial);
        // One advance for each of the three pages; the last one completes the tutorial and lets
        // the flow go on to scanning.
        for (int i = 0; i < 3; i++) Dogs.Tutorial.AdvanceTutorial();
        Reach(scanning, 1);
        // The print name and size are those of the library entry made in the constructor, and the
        // pose lies where the camera is looking.
        _device.ImageList.Add(new SensedImage(_device.NewId(), BoxDescription.Standard.PrintName,
            new Pose(new Vector3(-0.1f, 0.3f, 1.2f), Quaternion.Identity), BoxDescription.Standard.PrintSize, TrackingState.Tracking));
        Reach(selecting, 5);
        // Image tracking is switched off once the box has been found.
        Assert.False(Dogs.Images.Enabled);

        // Index 12 is the thirteenth dog. Its action is invoked directly, so this step does not
        // depend on the grid's layout or on pointer input.
        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        // On the box and in view: found at once.
        Reach(interacting, 2);
        var dog = Dogs.Display.worldDog!;
        // The sensed image lies at a height of 0.3, so the dog must stand on the box to within a
        // centimetre.
        Assert.InRange(dog.Node.Position.Y, 0.29f, 0.31f);
        // A level plane at height 0 with corners 2 m out each way. Once it is known the dog has to
        // come down from 0.3 to below 0.01 within two seconds.
        _device.PlaneList.Add(new SensedPlane(_device.NewId(), Pose.Identity, new Vector2(4f, 4f),
            [new(-2f, -2f), new(2f, -2f), new(2f, 2f), new(-2f, 2f)], PlaneAlignment.HorizontalUp, TrackingState.Tracking));
        Assert.True(_host.StepUntil(() => dog.Node.Position.Y < 0.01f, 2));

        Dogs.Flow.CompleteCurrentState();
        Assert.Equal(selfie, Dogs.Flow.CurrentState);
        // The state has changed at once, but the camera view and the tracking mode are read two
        // frames later.
        _host.StepFrames(2);
        Assert.Equal(CameraViewMode.Selfie, Dogs.CameraMode.CurrentCameraView);
        // The dog is hidden here and not destroyed: the same instance is active again after the
        // return from the selfie state.
        Assert.False(dog.Node.ActiveSelf);
        Assert.Equal(TrackingMode.RotationOnly, _host.Scenes.FindFirst<ARSession>()!.requestedTrackingMode);
        Dogs.Flow.CompleteCurrentState();
        Assert.Equal(interacting, Dogs.Flow.CurrentState);
        Assert.True(dog.Node.ActiveSelf);

        Dogs.Interaction.SelectDogButtonPressed();
        Assert.Equal(selecting, Dogs.Flow.CurrentState);
        // The state changes inside the call, while the old dog's removal is checked only after a
        // step.
        _host.Step();
        Assert.False(dog.IsAlive);
        Dogs.Display.dogData[5].dogUIData.buttonAction!();
        Reach(interacting, 2);
        // The floor plane is already known, so the second dog stands at height 0 and not on the
        // box at 0.3.
        Assert.InRange(Dogs.Display.worldDog!.Node.Position.Y, -0.01f, 0.01f);

        // Rescanning undoes the placement: image tracking is on again, the floor is off and no dog
        // is selected.
        _host.Scenes.FindFirst<InteractStateCommunicator>()!.RescanBox();
        Assert.Equal(scanning, Dogs.Flow.CurrentState);
        Assert.True(Dogs.Images.Enabled);
        Assert.False(Dogs.Floor.Enabled);
        Assert.Null(Dogs.Display.selectedDog);
        // The main scene's default-model fetch has no endpoint in this test and fails with its one line.
        const string NoDefaultModel = "HTTP/1.1 404 Not Found";
        // The count of 404 errors must match the count of requests to that address, so the check
        // holds however often the fetch was tried, including not at all.
        Assert.Equal(_host.Network.Requests.Count(r => r.Url == "NopeAndroid/static_model"), _host.LogSink.Errors.Count(e => e == NoDefaultModel));
        // Apart from that line, only errors that begin with the camera direction message are
        // tolerated.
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
        // 800 samples at 8000 Hz make a clip of 0.1 s; looping keeps it going while the page is
        // open.
        sound.PlayLoopingAudioClip(new AudioClip("pant", new float[800], 1, 8000));
        Assert.Equal(1f, sound.volumeLevel);

        Dogs.Discover.DisplayDiscoveryWindow(true);
        // Confirming opens the page and mutes the dog within the same call, since the volume is
        // read without a step in between.
        Dogs.Discover.confirmButton!.onClick.Invoke();
        Assert.Single(_host.Browser.Opened);
        Assert.Equal(0f, sound.volumeLevel);
        Assert.All(sound.audioSources, s => Assert.Equal(0f, s.volume));

        _host.Step();
        _host.Browser.Close();
        // Closing the page restores the volume at once, again with no step before the check.
        Assert.Equal(1f, sound.volumeLevel);
        Assert.All(sound.audioSources, s => Assert.Equal(1f, s.volume));
    }

    /// <summary>Through the tutorial and the box scan to the grid.</summary>
    private void ToSelecting()
    {
        Reach(tutorial);
        for (int i = 0; i < 3; i++) Dogs.Tutorial.AdvanceTutorial();
        Reach(scanning, 1);
        _device.ImageList.Add(new SensedImage(_device.NewId(), BoxDescription.Standard.PrintName,
            new Pose(new Vector3(-0.1f, 0.3f, 1.2f), Quaternion.Identity), BoxDescription.Standard.PrintSize, TrackingState.Tracking));
        Reach(selecting, 5);
    }

    [Fact]
    public void The_selfie_view_mirrors_the_switch_icon_moves_its_badge_and_draws_its_panel_in_the_camera_while_the_preview_runs_only_beside_it()
    {
        ToSelecting();
        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        Reach(interacting, 2);
        _host.Step();
        var panels = Dogs.Panels;
        var front = _host.CameraDevices.Front;
        var icon = Dogs.SwitchIconMirror!.Node;
        var badge = panels.SelfieBadge.Node.GetComponent<RectTransform>()!;
        var canvas = panels.SelfieCanvas.Node.GetComponent<Canvas>()!;

        // The selfie controls are drawn in the AR camera's space, one unit in front of it.
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        // The canvas has to use the main camera itself; a camera of its own would not be the one
        // that renders the AR view.
        Assert.Same(Camera.main, canvas.worldCamera);
        Assert.Equal(1f, canvas.planeDistance);

        // Beside the selfie button the front camera's live picture runs, shown once it arrives.
        Assert.True(front.IsRunning);
        var picture = panels.SelfiePreview.background!;
        Assert.Null(picture.texture);
        // The texture stays null until a picture is delivered, so a running camera alone shows
        // nothing.
        front.DeliverPicture();
        Assert.Same(front.Texture, picture.texture);
        Assert.Equal(0.75f, panels.SelfiePreview.fit!.aspectRatio, 3);
        Assert.Equal(Vector3.One, icon.LocalScale);
        // Kept so that the return from the selfie state can be checked against the exact earlier
        // position.
        float rearY = badge.anchoredPosition.Y;

        panels.SelfiePreviewButton.onClick.Invoke();
        Assert.Equal(selfie, Dogs.Flow.CurrentState);
        // The AR camera turns to the user; the plain front camera stops.
        Assert.False(front.IsRunning);
        // A scale of -1 on X flips the icon left to right; Y and Z stay at 1.
        Assert.Equal(new Vector3(-1f, 1f, 1f), icon.LocalScale);
        Assert.Equal(-DogSceneScreens.NavigationBarHeight, badge.anchoredPosition.Y);

        panels.SelfieBack.onClick.Invoke();
        Assert.Equal(interacting, Dogs.Flow.CurrentState);
        Assert.True(front.IsRunning);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.Equal(rearY, badge.anchoredPosition.Y);
        // Two starts are the first entry into interacting and the return from the selfie; a third
        // would mean a needless restart.
        Assert.Equal(2, front.Starts);
    }

    [Fact]
    public void The_selfie_panel_leaves_the_thumbnail_and_the_camera_switch_uncovered()
    {
        ToSelecting();
        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        Reach(interacting, 2);
        Dogs.Flow.CompleteCurrentState();
        _host.StepFrames(2);
        // Rectangles come from layout, so it is forced to run before they are compared.
        Canvas.ForceUpdateCanvases();
        var selfieControls = new[] { Dogs.Panels.SelfieBack.Node, Dogs.Panels.SelfieBadge.Node };
        // A name that is not found throws with that name, so a renamed control cannot make the
        // overlap check pass by being left out.
        var captureControls = new[] { "Thumbnail", "Camera Switch Button", "Capture Button" }
            .Select(n => Dogs.CaptureUI.Node.Parent!.FindDeep(n) ?? throw new InvalidOperationException(n)).ToArray();
        foreach (var a in selfieControls)
        foreach (var b in captureControls)
            Assert.False(ScreenRect(a).Overlaps(ScreenRect(b)), $"{a.Name} {ScreenRect(a)} covers {b.Name} {ScreenRect(b)}");
    }

    private static Rect ScreenRect(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    [Theory]
    [InlineData(true, "Scripted microphone (1 channel @ 48000Hz)")]
    [InlineData(false, "User did not grant microphone permissions")]
    public void The_microphone_check_names_its_device_or_logs_the_refusal(bool granted, string line)
    {
        // Set before the first step, so the answer is in place whenever the scene asks for the
        // microphone.
        _host.Microphone.GrantsPermission = granted;
        ToSelecting();
        Dogs.Display.dogData[12].dogUIData.buttonAction!();
        Reach(interacting, 2);
        _host.StepFrames(2);
        Assert.Contains(line, _host.LogSink.Lines);
        // The line is logged in both cases, but it may be among the errors only when permission
        // was refused.
        Assert.Equal(!granted, _host.LogSink.Errors.Contains(line));
        Assert.Equal(granted, Dogs.Mic.device is not null);
    }

    [Fact]
    public void A_quick_start_brings_the_featured_dog_the_first_time_and_leaves_later_choices_to_the_grid()
    {
        // The assembly callback reads the field when it runs, so this replacement counts because
        // no step has been taken yet.
        _parts = _parts with { AutoSelectStartingDog = true };
        ToSelecting();
        // No tap: the pre-selected dog comes by itself a frame later.
        Reach(interacting, 2);
        Assert.Same(Dogs.Display.dogData[Dogs.Display.preSelectedDogIndex], Dogs.Display.selectedDog);

        Dogs.Interaction.SelectDogButtonPressed();
        Assert.Equal(selecting, Dogs.Flow.CurrentState);
        // About thirty frames, far more than the automatic choice needed the first time, so a
        // repeat would show up here.
        _host.StepSeconds(1);
        Assert.Equal(selecting, Dogs.Flow.CurrentState);
        Assert.Null(Dogs.Display.selectedDog);
    }
}
