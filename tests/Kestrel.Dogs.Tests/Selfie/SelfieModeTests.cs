/*
 * Exercises the selfie view on the scene DogRig builds: the camera switch, the light container,
 * the mirrored assets, the dog's placement and the front camera preview. Each test adds its own
 * nodes under the rig's content root, drives the component under test and steps the host where
 * work has to happen in a frame. Tests of the camera switch start from Switch, which returns a
 * mode and a manager on one node plus a journal whose entry order is part of what is checked.
 * xUnit makes a new instance for each test, so no scene state carries over, and Dispose shuts the
 * host down.
 */
using System.Numerics;
using Kestrel.Dogs.Selfie;
using Kestrel.Dogs.Tests.Support;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Selfie;

public sealed class SelfieModeTests : IDisposable
{
    private readonly DogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The lookup runs on each access, so an assertion reads the component that is on the camera
    /// node at that moment.
    /// </summary>
    private ARCameraManager CameraService => _rig.Camera.Node.GetComponent<ARCameraManager>()!;

    /// <summary>
    /// Puts mode and manager on one node and records their events in a shared list, so the order
    /// between the two components becomes visible. The step lets them start with the listeners
    /// already attached; clearing afterwards leaves each test with only the entries it causes
    /// itself.
    /// </summary>
    private (CameraMode Mode, CameraModeManager Manager, List<string> Journal) Switch()
    {
        var node = new Node("Camera", _rig.Content);
        var mode = node.AddComponent<CameraMode>();
        var manager = node.AddComponent<CameraModeManager>();
        var journal = new List<string>();
        manager.selfieEvent.AddListener(() => journal.Add("selfieEvent"));
        manager.arEvent.AddListener(() => journal.Add("arEvent"));
        mode.onCameraViewSwitch!.AddListener(v => journal.Add("switch " + v));
        _rig.Host.Step();
        journal.Clear();
        return (mode, manager, journal);
    }

    [Fact]
    public void The_selfie_container_hangs_under_the_camera_hidden_with_its_light()
    {
        var (mode, _, _) = Switch();
        var container = mode.selfieAssets!;
        Assert.Equal("Barkley Selfie Elements", container.Name);
        Assert.Same(_rig.Camera.Node, container.Parent);
        Assert.False(container.ActiveSelf);
        var light = container.Find("Selfie Light")!;
        Assert.Equal(new Vector3(0f, 0.3f, 0f), light.LocalPosition);
        Assert.Equal((LightType.Point, 30f), (light.GetComponent<Light>()!.type, light.GetComponent<Light>()!.range));
    }

    [Fact]
    public void Switching_runs_the_event_first_then_the_view_switch_and_requests_the_facing_once()
    {
        var (mode, manager, journal) = Switch();

        // The camera already faces the world, so the manager raises its own event but the mode
        // reports no view switch. A "switch Rear" entry here would mean the facing had been
        // requested needlessly.
        manager.SetCameraMode(CameraViewMode.Rear);
        Assert.Equal(["arEvent"], journal);

        // From the rear view the toggle leads to the selfie view. The manager's event must come
        // before "switch Selfie", so listeners of selfieEvent run before those of the view switch.
        manager.ToggleCameraMode();
        Assert.Equal(["arEvent", "selfieEvent", "switch Selfie"], journal);
        Assert.Equal(CameraFacingDirection.User, CameraService.requestedFacingDirection);
        Assert.True(mode.selfieAssets!.ActiveSelf);
        Assert.Contains("---Changing camera facing direction to: User, from: World", _rig.Errors());

        manager.EnterArMode();
        Assert.Equal(CameraFacingDirection.World, CameraService.requestedFacingDirection);
        Assert.False(mode.selfieAssets.ActiveSelf);
    }

    /// <summary>
    /// Both rows expect World because that is the facing when the manager is created. With true,
    /// destruction has to undo a switch to User; with false there is nothing to undo, and the
    /// journal must stay empty.
    /// </summary>
    [Theory]
    [InlineData(true, CameraFacingDirection.World)]
    [InlineData(false, CameraFacingDirection.World)]
    public void Destroying_the_manager_puts_back_the_facing_found_at_creation(bool inSelfie, CameraFacingDirection expected)
    {
        var (_, manager, journal) = Switch();
        if (inSelfie) manager.EnterSelfieMode();
        // Drops the entries made by entering the selfie view, so that what remains was raised by
        // the destruction alone.
        journal.Clear();

        EngineObject.Destroy(manager.Node);
        _rig.Host.Step();

        Assert.Equal(expected, CameraService.requestedFacingDirection);
        // The camera mode on the same node has let go of its listeners by then; the toggle still requests the facing.
        Assert.Equal(inSelfie ? ["arEvent"] : [], journal);
    }

    [Fact]
    public void Without_the_camera_service_a_switch_is_logged_and_nothing_changes()
    {
        // The service goes before Switch creates the components, so the mode starts without it.
        EngineObject.Destroy(CameraService);
        _rig.Host.Step();
        var (mode, manager, journal) = Switch();

        manager.EnterSelfieMode();

        Assert.Contains("CameraMode::SetCameraMode:aRCameraManager is null", _rig.Errors());
        // The manager raises its event before the mode tries to switch, so selfieEvent is still
        // recorded. The missing "switch Selfie" entry and the hidden container show that the mode
        // stopped there.
        Assert.Equal(["selfieEvent"], journal);
        Assert.False(mode.selfieAssets!.ActiveSelf);
    }

    [Fact]
    public void Rotation_only_tracking_is_asked_for_in_the_selfie_view()
    {
        var ar = new Node("AR", _rig.Content).AddComponent<ApplicationArManager>();
        var session = _rig.Main.Session.GetComponent<ARSession>()!;

        ar.SetTrackingMode(CameraViewMode.Selfie);
        Assert.Equal(TrackingMode.RotationOnly, session.requestedTrackingMode);
        ar.SetTrackingMode(CameraViewMode.Rear);
        Assert.Equal(TrackingMode.PositionAndRotation, session.requestedTrackingMode);
    }

    [Fact]
    public void Mirrors_flip_their_axes_and_the_panel_moves_below_the_navigation_bar_in_the_selfie_view()
    {
        var (mode, manager, _) = Switch();
        // Nothing in the test connects the mirror to the mode; it has to follow the view switch by
        // itself, unlike the panel's switcher, which is added as a listener below.
        var mirrored = new Node("Mirrored", _rig.Content);
        mirrored.AddComponent<SelfieAssetMirror>(m => m.flipX = true);
        var canvas = UIFactory.Canvas("UI", parent: _rig.Content);
        // The bar is 120 high, and that height is where the panel's expected y of -120 comes from.
        // The panel starts at (15, -40), so x must stay 15 while y moves, and the rear view must
        // restore -40.
        var bar = UIFactory.Rect(canvas, "Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720f, 120f));
        var panel = UIFactory.Rect(canvas, "Panel", new Vector2(0.5f, 1f), new Vector2(15f, -40f), new Vector2(300f, 80f));
        var switcher = panel.AddComponent<SelfieModeSwitcher>(s => s.navigationBar = bar.GetComponent<RectTransform>());
        mode.onCameraViewSwitch!.AddListener(switcher.SwitchToMode);
        // Lets the mirror and the switcher start before the first switch; the mirror has to be
        // listening by then.
        _rig.Host.Step();

        manager.EnterSelfieMode();
        Assert.Equal(new Vector3(-1f, 1f, 1f), mirrored.LocalScale);
        Assert.Equal(new Vector2(15f, -120f), panel.GetComponent<RectTransform>()!.anchoredPosition);

        manager.EnterArMode();
        Assert.Equal(Vector3.One, mirrored.LocalScale);
        Assert.Equal(new Vector2(15f, -40f), panel.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void The_selfie_dog_is_anchored_on_the_ray_of_its_screen_point_and_brought_back_after_two_seconds()
    {
        var (mode, _, _) = Switch();
        var canvas = UIFactory.Canvas("UI", parent: _rig.Content);
        // The point sits at 75% of the width and 30% of the height with no offset, so the dog's
        // anchor must project to about (0.75, 0.3) in the viewport, checked below to within 0.01.
        var point = UIFactory.Rect(canvas, "Dog Point", new Vector2(0.75f, 0.3f), Vector2.Zero, new Vector2(10f, 10f));
        var uiAnchor = point.AddComponent<WorldUIAnchor>();
        var manager = new Node("Selfie Dogs", _rig.Content).AddComponent<SelfieDogManager>(m => m.selfieUIAnchor = uiAnchor);
        var dog = Node.Instantiate(DogRig.SelfieTemplate(), mode.selfieAssets).GetComponent<DogSelfieController>()!;
        _rig.Host.Step();

        manager.SetupSelfieDog(dog);
        // The expected position is worked out independently from the same UI anchor: two units
        // along its ray. The tolerance absorbs floating point error.
        var ray = uiAnchor.CalculateAnchorRay(_rig.Camera);
        Assert.True(Vector3.Distance(ray.GetPoint(2f), dog.selfieAnchor!.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, mode.selfieAssets!.LocalRotation);
        var screen = _rig.Camera.WorldToViewportPoint(dog.selfieAnchor.Position);
        Assert.InRange(screen.X, 0.74f, 0.76f);
        Assert.InRange(screen.Y, 0.29f, 0.31f);

        // Activation is delayed by two seconds. The dog is still inactive after 1.9 s and active
        // after 2.1 s, so the two checks bracket the delay without depending on the exact frame.
        manager.ActivateSelfieDog();
        _rig.Host.StepSeconds(1.9);
        Assert.False(dog.Node.ActiveSelf);
        _rig.Host.StepSeconds(0.2);
        Assert.True(dog.Node.ActiveSelf);
    }

    [Fact]
    public void The_front_camera_preview_runs_while_enabled_and_shows_the_picture_when_it_arrives()
    {
        var rear = (Kestrel.Platform.Hosting.Headless.ScriptedCameraDevice)_rig.Host.CameraDevices.DeviceList[0];
        var front = _rig.Host.CameraDevices.Front;
        var node = new Node("Preview", _rig.Content);
        var picture = node.AddComponent<RawImage>();
        var fit = node.AddComponent<AspectRatioFitter>();
        var journal = new List<string>();
        var cam = node.AddComponent<SelfieCam>(c =>
        {
            c.background = picture;
            c.fit = fit;
        });
        // Two listeners on one event sample different things: no texture yet, but the device
        // already running. Setup is therefore announced after the camera starts and before its
        // first picture.
        cam.onSelfieCamSetup!.AddListener(() => journal.Add($"setup, picture {picture.texture is not null}"));
        cam.onSelfieCamSetup.AddListener(() => journal.Add($"setup, running {front.IsRunning}"));
        // The listeners came after the start: set up again to see the order.
        cam.Enabled = false;
        cam.Enabled = true;

        Assert.Same(front, cam.device);
        Assert.False(rear.IsRunning);
        Assert.Equal(["setup, picture False", "setup, running True"], journal);
        front.DeliverPicture();
        Assert.Same(front.Texture, picture.texture);
        // The scripted picture is 480 by 640, so the fitter must get width over height, 0.75,
        // compared to four decimals.
        Assert.Equal(480f / 640f, fit.aspectRatio, 4);

        cam.Enabled = false;
        Assert.False(front.IsRunning);
        EngineObject.Destroy(node);
        _rig.Host.Step();
        // The component is destroyed but the C# reference still works, which lets the test confirm
        // that destruction removed the listeners.
        Assert.Equal(0, cam.onSelfieCamSetup.RuntimeCount);
    }

    [Fact]
    public void Without_a_front_camera_the_preview_says_so_and_stays_empty()
    {
        // The front device is removed before the component is added, because the preview picks its
        // device when it starts.
        _rig.Host.CameraDevices.DeviceList.RemoveAll(d => d.Facing == CameraFacingDirection.User);
        var node = new Node("Preview", _rig.Content);
        var picture = node.AddComponent<RawImage>();
        var cam = node.AddComponent<SelfieCam>(c => c.background = picture);
        _rig.Host.Step();

        Assert.Null(cam.device);
        Assert.Equal(["SelfieCam::ERROR: no front camera on this device"], _rig.Errors());
        Assert.Null(picture.texture);
    }

    [Fact]
    public void A_preview_without_a_fitter_still_shows_the_picture()
    {
        var node = new Node("Preview", _rig.Content);
        var picture = node.AddComponent<RawImage>();
        // No fitter is assigned or present on the node, so the arriving picture must be shown
        // without an aspect ratio being set and without an error.
        node.AddComponent<SelfieCam>(c => c.background = picture);
        _rig.Host.CameraDevices.Front.DeliverPicture();

        Assert.Same(_rig.Host.CameraDevices.Front.Texture, picture.texture);
        Assert.Empty(_rig.Errors());
    }
}
