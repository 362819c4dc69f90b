/*
 * Tests three content components against a scripted AR device: CameraMode, ARSessionHandler and
 * ARCameraEventsHandler. Setup puts them on one node and logs their view and stability signals as
 * text such as "stable:True". The tests then change the device, the session or the view, step
 * frames and compare the log with the exact signals expected. Requests to the session and camera
 * services are seen at once, while the device follows when frames are stepped.
 */
using Kestrel.Carving.Tests.Tracking;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using ARCameraManager = Kestrel.Platform.AR.ARCameraManager;

namespace Kestrel.Carving.Tests.Session;

public class SessionAndCameraTests
{
    /// <summary>
    /// The rig's build callback fills these fields, so they can be used once Setup has returned.
    /// </summary>
    private sealed class Parts
    {
        public CameraMode Camera = null!;
        public ARSessionHandler Session = null!;
        public ARCameraEventsHandler Frames = null!;
        public readonly SignalLog Log = new();
    }

    private static (CarvingRig, Parts) Setup(bool framesEnabled = true)
    {
        var p = new Parts();
        var rig = new CarvingRig(root =>
        {
            var session = new Node("Session", root);
            p.Camera = session.AddComponent<CameraMode>();
            p.Session = session.AddComponent<ARSessionHandler>();
            // Enabled is set while the component is being configured, so with false it has not
            // been enabled before the test does so.
            p.Frames = session.AddComponent<ARCameraEventsHandler>(f => f.Enabled = framesEnabled);
            // The listeners are attached during the build, early enough to catch the signal sent
            // before the first frame.
            p.Camera.onCameraViewSwitch.AddPersistentListener(p.Log.For<CameraViewMode>("view"));
            // The device is set to initializing before the content loads, so each test starts with
            // a session that is not yet stable.
            p.Session.onSessionStabilityChange.AddPersistentListener(p.Log.For<bool>("stable"));
        }, beforeLoad: r => r.Device.SessionTrackingState = ARSessionState.SessionInitializing);
        return (rig, p);
    }

    [Fact]
    public void Stability_reached_while_reporting_is_off_is_reported_once_when_reporting_is_switched_on()
    {
        var (rig, p) = Setup();
        using var _ = rig;
        rig.Host.StepFrames(3);
        Assert.Equal(SessionTrackingState.UnStable, p.Session.SessionState);
        rig.Device.SessionTrackingState = ARSessionState.SessionTracking; // 6 → 7
        rig.Host.StepFrames(3);
        Assert.Equal(SessionTrackingState.Stable, p.Session.SessionState);
        // The handler's own state follows the session even with reporting off; only the signal is
        // held back.
        Assert.DoesNotContain(p.Log.Entries, e => e.StartsWith("stable"));

        p.Session.SetActiveARSessionEvents(true);
        rig.Host.StepFrames(3);
        // Three frames pass with reporting on, yet the steady state is signalled a single time.
        Assert.Equal(["stable:True"], p.Log.Entries.Where(e => e.StartsWith("stable")));
    }

    [Fact]
    public void With_reporting_on_a_drop_to_ready_reports_false_once_and_tracking_again_true_once()
    {
        var (rig, p) = Setup();
        using var _ = rig;
        // Reporting is switched on while the session is still unstable, and the log expected below
        // begins with True, so no initial False is sent.
        p.Session.SetActiveARSessionEvents(true);
        rig.Device.SessionTrackingState = ARSessionState.SessionTracking;
        rig.Host.StepFrames(2);
        var session = rig.Service<ARSession>();
        session.Enabled = false; // 7 → 5
        rig.Host.StepFrames(3);
        Assert.Equal(ARSessionState.Ready, p.Session.aRSessionState);
        session.Enabled = true; // 5 → 6 → 7
        rig.Host.StepFrames(3);
        // The device must stop tracking before the reset; otherwise the session could return to
        // tracking without a visible drop.
        rig.Device.SessionTrackingState = ARSessionState.SessionInitializing;
        p.Session.ResetSession(); // 7 → 6 until the device tracks again
        Assert.Equal(1, rig.Device.ResetCount);
        rig.Host.StepFrames(3);
        rig.Device.SessionTrackingState = ARSessionState.SessionTracking;
        rig.Host.StepFrames(3);
        // In order: the device starts tracking, the session is disabled, it is enabled again, the
        // reset drops tracking, and the device tracks once more.
        Assert.Equal(["stable:True", "stable:False", "stable:True", "stable:False", "stable:True"],
            p.Log.Entries.Where(e => e.StartsWith("stable")));

        p.Session.SetActiveARSessionEvents(false);
        // This would normally signal False, but reporting is off, so the count stays at five.
        session.Enabled = false;
        rig.Host.StepFrames(3);
        Assert.Equal(5, p.Log.Entries.Count(e => e.StartsWith("stable")));
    }

    [Fact]
    public void The_camera_view_maps_to_the_facing_and_the_tracking_mode_and_only_a_new_view_switches()
    {
        var (rig, p) = Setup();
        using var _ = rig;
        var camera = rig.Service<ARCameraManager>();
        var session = rig.Service<ARSession>();
        Assert.Equal(["view:Rear"], p.Log.Entries); // told once before the first frame

        p.Camera.CurrentCameraView = CameraViewMode.Selfie;
        // Assigning the current view again is ignored, so only one Selfie entry is logged.
        p.Camera.CurrentCameraView = CameraViewMode.Selfie;
        Assert.Equal(["view:Rear", "view:Selfie"], p.Log.Entries);
        Assert.Equal(CameraFacingDirection.User, camera.requestedFacingDirection);
        Assert.Equal(TrackingMode.RotationOnly, session.requestedTrackingMode);
        // The request above is immediate, but the device's facing is checked only after a frame
        // has applied it.
        rig.Host.Step();
        Assert.Equal(CameraFacingDirection.User, rig.Device.CurrentFacing);

        p.Camera.SetCameraMode(CameraViewMode.Selfie); // asked directly, it requests and tells again
        // The entries are the initial Rear, the assigned Selfie and the Selfie asked for directly.
        Assert.Equal(3, p.Log.Entries.Count);

        p.Camera.CurrentCameraView = CameraViewMode.Rear;
        Assert.Equal(CameraFacingDirection.World, camera.requestedFacingDirection);
        Assert.Equal(TrackingMode.PositionAndRotation, session.requestedTrackingMode);
        Assert.Equal(CameraViewMode.Rear, p.Camera.CurrentCameraView);
    }

    [Fact]
    public void Unloading_in_selfie_gives_the_main_scene_its_rear_camera_back()
    {
        var (rig, p) = Setup();
        using var _ = rig;
        p.Camera.CurrentCameraView = CameraViewMode.Selfie;
        rig.Main.Loader.UnloadAddedScene();
        Assert.True(rig.Host.StepUntil(() => !rig.Host.Scenes.IsLoaded("Content"), 1));
        // The camera manager belongs to the main scene and outlives the content, so a selfie
        // request left behind would still be in force there.
        Assert.Equal(CameraFacingDirection.World, rig.Service<ARCameraManager>().requestedFacingDirection);
    }

    [Fact]
    public void Camera_frames_are_relayed_from_the_first_enable_on_even_while_disabled()
    {
        var (rig, p) = Setup(framesEnabled: false);
        using var _ = rig;
        int frames = 0;
        p.Frames.onCameraFrameRecieved.AddListener(() => frames++);
        rig.Host.StepFrames(3);
        Assert.Equal(0, frames);

        p.Frames.Enabled = true;
        rig.Host.StepFrames(3);
        // The first frame after enabling may pass without a relay, so two out of three are enough.
        Assert.True(frames >= 2);
        p.Frames.Enabled = false;
        int before = frames;
        rig.Host.StepFrames(3);
        // Disabling does not end the relay: all three frames still arrive, one signal for each.
        Assert.Equal(before + 3, frames);
    }
}
