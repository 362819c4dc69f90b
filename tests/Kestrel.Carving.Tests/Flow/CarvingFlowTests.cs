/*
 * Checks how the flow answers reports, by reading its current state and the state names it logs.
 * Tests often assign currentState directly, which skips the entering actions and the log line, and
 * then raise a report through an event or a component's method. Other tests cover start-up, a
 * timed state, unloading, duplicate flows and preset callback lists. Each test builds its own
 * fixture, but the capture texture pool is shared between tests, so the test that counts its
 * pictures empties the matching ones first.
 */
using Kestrel.Platform;

namespace Kestrel.Carving.Tests.Flow;

public class CarvingFlowTests
{
    /// <summary>Raises one of the reports the flow listens to.</summary>
    private static void Raise(CarvingFlowFixture f, string report)
    {
        var r = f.Refs;
        // Some cases invoke the event itself; others call the component's method, such as Back or
        // AnchorPumpkin, so the way from that method to the flow is exercised too.
        switch (report)
        {
            case "stable": r.aRSessionHandler!.onSessionStabilityChange.Invoke(true); break;
            case "unstable": r.aRSessionHandler!.onSessionStabilityChange.Invoke(false); break;
            case "frame": r.aRCameraEventsHandler!.onCameraFrameRecieved.Invoke(); break;
            case "mapped": r.pointCloudTrackableHandler!.onSpaceMapped.Invoke(); break;
            case "toggle": r.capturePhaseUI!.OnCameraViewToggle!.Invoke(); break;
            case "airAnchored": r.pumpkinAirAnchoringHandler!.onAirAnchored.Invoke(); break;
            case "placed": r.pumpkinAirPositioner!.onPumpkinPlaced.Invoke(); break;
            case "confirmed": r.scanConfirmationUI!.onDrawingConfirmation!.Invoke(true); break;
            case "refused": r.scanConfirmationUI!.onDrawingConfirmation!.Invoke(false); break;
            // This report carries its target state, so the row that starts in Launch ends in
            // AirAnchor because that value is passed here.
            case "delay": r.stateUtility!.onDelayEnd!.Invoke(AppState.AirAnchor); break;
            case "launchEnd": r.launchUI!.LaunchPhaseEnd(); break;
            case "goodPosition": r.scanManager!.ScanConstraintsSatisfied(); break;
            case "back": r.capturePhaseUI!.Back(); break;
            case "imageAnchored": r.pumpkinImageAnchoringHandler!.AnchorPumpkin(); break;
            case "imageUnAnchored": r.pumpkinImageAnchoringHandler!.UnAnchorPumpkin(); break;
            case "spawnEnd": r.pumpkinAnimator!.OnSpawnAnimationEnd.Invoke(); break;
            case "riseEnd": r.pumpkinAnimator!.OnRiseAnimationEnd.Invoke(); break;
            case "faceAnchored": r.pumpkinFaceAnchoringHandler!.AnchorPumpkin(); break;
            case "faceUnAnchored": r.pumpkinFaceAnchoringHandler!.UnAnchorPumpkin(); break;
            // A misspelt report must throw: many rows expect no change and would otherwise pass
            // without raising anything.
            default: throw new ArgumentException(report);
        }
    }

    [Theory]
    [InlineData(AppState.ScanSessionCheck, "stable", AppState.CameraCheck)]
    [InlineData(AppState.AirSessionCheck, "stable", AppState.AirPointCloudCheck)]
    [InlineData(AppState.Launch, "stable", AppState.Launch)]
    [InlineData(AppState.Scan, "unstable", AppState.ScanSessionCheck)]
    [InlineData(AppState.RearCapture, "unstable", AppState.AirSessionCheck)]
    [InlineData(AppState.AirAnchor, "unstable", AppState.AirSessionCheck)]
    [InlineData(AppState.Spawn, "unstable", AppState.Spawn)]
    [InlineData(AppState.CameraCheck, "frame", AppState.PointCloudCheck)]
    [InlineData(AppState.Scan, "frame", AppState.Scan)]
    [InlineData(AppState.PointCloudCheck, "mapped", AppState.ImageActivation)]
    [InlineData(AppState.AirPointCloudCheck, "mapped", AppState.AirAnchor)]
    [InlineData(AppState.RearCapture, "mapped", AppState.RearCapture)]
    [InlineData(AppState.RearCapture, "toggle", AppState.FaceAnchor)]
    [InlineData(AppState.SelfieCapture, "toggle", AppState.AirSessionCheck)]
    [InlineData(AppState.Scan, "toggle", AppState.Scan)]
    [InlineData(AppState.AirCheck, "airAnchored", AppState.Rise)]
    [InlineData(AppState.AirSpawnCheck, "airAnchored", AppState.RearCapture)]
    [InlineData(AppState.Launch, "airAnchored", AppState.Launch)]
    [InlineData(AppState.AirAnchor, "placed", AppState.AirSpawnCheck)]
    [InlineData(AppState.RearCapture, "placed", AppState.AirSpawnCheck)]
    [InlineData(AppState.SelfieCapture, "placed", AppState.SelfieCapture)]
    [InlineData(AppState.ScanCheck, "confirmed", AppState.ImageAnchor)]
    [InlineData(AppState.ScanCheck, "refused", AppState.Scan)]
    // The reports that change state whatever the current state is.
    [InlineData(AppState.Launch, "delay", AppState.AirAnchor)]
    [InlineData(AppState.Launch, "launchEnd", AppState.ScanSessionCheck)]
    [InlineData(AppState.Scan, "goodPosition", AppState.ScanCheck)]
    [InlineData(AppState.SelfieCapture, "back", AppState.ScanSessionCheck)]
    [InlineData(AppState.ImageAnchor, "imageAnchored", AppState.Spawn)]
    [InlineData(AppState.Spawn, "imageUnAnchored", AppState.ImageAnchor)]
    [InlineData(AppState.Spawn, "spawnEnd", AppState.ImageSessionCheck)]
    [InlineData(AppState.Rise, "riseEnd", AppState.RearCapture)]
    [InlineData(AppState.FaceAnchor, "faceAnchored", AppState.SelfieCapture)]
    [InlineData(AppState.SelfieCapture, "faceUnAnchored", AppState.FaceAnchor)]
    [InlineData(AppState.ImageSessionCheck, "unstable", AppState.ImageSessionCheck)]
    [InlineData(AppState.Scan, "stable", AppState.Scan)]
    [InlineData(AppState.ImageSessionCheck, "stable", AppState.AirCheck)]
    [InlineData(AppState.ScanCheck, "airAnchored", AppState.ScanCheck)]
    [InlineData(AppState.FaceAnchor, "toggle", AppState.FaceAnchor)]
    [InlineData(AppState.ImageActivation, "mapped", AppState.ImageActivation)]
    public void Conditional_reports_move_the_flow_only_from_their_states(AppState from, string report, AppState expected)
    {
        using var f = new CarvingFlowFixture();
        // Put the flow in the state under test without its entering actions: only the handler's decision is checked.
        f.Device.SessionTrackingState = Platform.AR.ARSessionState.SessionInitializing;
        f.Host.StepFrames(2); // the session handler sees an unstable session: no nested session checks pass
        // A plain assignment runs no entering or leaving actions, so whatever changes after it
        // comes from the report.
        f.Flow.currentState = from;
        Raise(f, report);
        // Rows that expect the starting state show that a report is ignored there: "toggle" in
        // Scan leaves Scan.
        Assert.Equal(expected, f.Flow.currentState);
    }

    [Fact]
    public void Start_up_leaves_every_state_then_enters_launch()
    {
        using var f = new CarvingFlowFixture();
        Assert.Equal(AppState.Launch, f.Flow.currentState);
        // Only entering Launch is logged; leaving the other states at start-up adds no line.
        Assert.Equal(["Launch"], f.States());
        Assert.True(f.Refs.launchUI!.Node.ActiveSelf);
        // Neither the scan nor the capture state has been entered yet, so these being inactive
        // cannot come from an earlier visit.
        Assert.False(f.Refs.scanManager!.Node.ActiveSelf);
        Assert.False(f.Refs.capturePhaseUI!.captureUI!.ActiveSelf);
    }

    [Fact]
    public void A_stable_session_passes_the_session_check_within_the_same_change()
    {
        using var f = new CarvingFlowFixture();
        f.Host.StepSeconds(1); // the scripted session tracks
        // Assigned directly, so Spawn is missing from the logged states checked below.
        f.Flow.currentState = AppState.Spawn;
        // No frame is stepped after this call. The flow enters ImageSessionCheck, finds the
        // session already stable and goes on to AirCheck before Invoke returns, which is why both
        // names are logged.
        f.Refs.pumpkinAnimator!.OnSpawnAnimationEnd.Invoke();
        Assert.Equal(AppState.AirCheck, f.Flow.currentState);
        Assert.Equal(["Launch", "ImageSessionCheck", "AirCheck"], f.States());
    }

    [Fact]
    public void Image_activation_lasts_one_second_then_the_scan_begins()
    {
        using var f = new CarvingFlowFixture();
        f.Device.SessionTrackingState = Platform.AR.ARSessionState.SessionInitializing;
        f.Host.StepFrames(2); // the session handler sees an unstable session: no nested session checks pass
        f.Flow.currentState = AppState.PointCloudCheck;
        Raise(f, "mapped");
        Assert.Equal(AppState.ImageActivation, f.Flow.currentState);
        // 0.9 s is short of the one-second stay and the further 0.2 s makes 1.1 s. At 30 frames a
        // second that leaves about three frames of slack on either side.
        f.Host.StepSeconds(0.9);
        Assert.Equal(AppState.ImageActivation, f.Flow.currentState);
        f.Host.StepSeconds(0.2);
        Assert.Equal(AppState.Scan, f.Flow.currentState);
    }

    [Fact]
    public void The_back_button_always_starts_a_new_scan_and_unloading_announces_itself()
    {
        using var f = new CarvingFlowFixture();
        f.Device.SessionTrackingState = Platform.AR.ARSessionState.SessionInitializing;
        f.Host.StepFrames(2); // the session handler sees an unstable session: no nested session checks pass
        f.Flow.currentState = AppState.RearCapture;
        f.Refs.capturePhaseUI!.Back();
        // The flow rests here because the session is unstable; a stable one would carry it on to
        // CameraCheck.
        Assert.Equal(AppState.ScanSessionCheck, f.Flow.currentState);

        Assert.NotNull(f.Host.Scenes.UnloadSceneAsync("Content"));
        // The unload finishes over the following frames, so the log is read only after stepping.
        f.Host.StepFrames(3);
        Assert.Contains(f.Host.LogSink.Lines, l => l.EndsWith("OnDestroy"));
    }

    [Fact]
    public void Unloading_hands_the_scans_picture_and_mask_renders_cleared_to_the_next_load()
    {
        using var f = new CarvingFlowFixture();
        // Held before the unload, because the test must still reach the manager afterwards to see
        // that it let go of its texture source and manipulator.
        var manager = f.Refs.pumpkinUpdate!.carvingManager;
        var picture = manager.carvingTextureSource!.GetTexture();
        (int w, int h) = (picture.Width, picture.Height);
        var pool = Capture.CaptureTexturePool.Shared;
        // Pictures of this size left by earlier tests go first, so what the pool holds after the unload is this load's.
        for (int kept = pool.Kept; ; kept = pool.Kept)
        {
            // A picture taken from the pool lowers Kept. The first call that leaves Kept unchanged
            // was served by a new picture, so none of this size remains and the loop ends. The
            // pictures taken here are not given back.
            pool.TakePicture(w, h, "left over");
            if (pool.Kept == kept) break;
        }
        // Gives the picture visible content; without it the check for cleared pixels could pass on
        // a picture that was blank all along.
        picture.Pixels.Fill(new Platform.Rendering.Color32(9, 9, 9, 255));

        Assert.NotNull(f.Host.Scenes.UnloadSceneAsync("Content"));
        f.Host.StepFrames(3);
        Assert.Null(manager.carvingTextureSource);
        Assert.Null(manager.textureManipulator);

        // Read after the unload, so it includes what the scene has just given back.
        int before = pool.Kept;
        var next = new[] { pool.TakePicture(w, h, "next"), pool.TakePicture(w, h, "next mask") };
        Assert.Equal(before - 2, pool.Kept); // both came from the pool: the picture and the mask render
        // The order in which the pool hands pictures out is left open: the scan's picture may be
        // either of the two.
        Assert.Contains(picture, next);
        Assert.NotSame(next[0], next[1]);
        // The default colour has all four channels at zero, so even a leftover alpha of 255 would
        // fail.
        Assert.All(next, p => Assert.All(p.GetPixels32(), c => Assert.Equal(default, c)));
    }

    [Fact]
    public void A_second_flow_removes_itself_and_one_without_references_says_so()
    {
        using var f = new CarvingFlowFixture();
        var second = new Node("Second Flow").AddComponent<AppStateManager>();
        // The second flow removes itself during this step, not when the component is added.
        f.Host.Step();
        Assert.False(second.Node.IsAlive);
        Assert.Same(f.Flow, AppStateManager.instance);

        // The first flow has to go before the bare one is made; otherwise the bare one would be
        // the duplicate and remove itself.
        Assert.NotNull(f.Host.Scenes.UnloadSceneAsync("Content"));
        f.Host.StepFrames(3);
        var bare = new Node("Bare Flow").AddComponent<AppStateManager>();
        f.Host.Step();
        Assert.Same(bare, AppStateManager.instance);
        Assert.Contains(f.Host.LogSink.Errors, e => e.EndsWith("AppStateManager::ERROR: No appBehaviourReferences"));
        Assert.Empty(bare.appBehaviorMap); // nothing to run: no state is entered
    }

    [Fact]
    public void Lists_given_in_content_data_are_kept_on_creation()
    {
        using var f = new CarvingFlowFixture();
        var delayed = new List<AppState>();
        var given = new OnDelayEnd();
        given.AddListener(delayed.Add);
        var unloads = new Platform.CallbackList();
        int unloaded = 0;
        unloads.AddListener(() => unloaded++);
        var node = new Node("Companions");
        // The callback assigns the list while the component is being created, as content data
        // would. Were creation to replace it, the listener added above would never hear the delay
        // end.
        var utility = node.AddComponent<StateUtility>(u => u.onDelayEnd = given);
        var handler = node.AddComponent<SceneHandler>(h => h.onSceneUnload = unloads);
        Assert.Same(given, utility.onDelayEnd);
        utility.Delay(AppState.Scan, 0.1f);
        // 0.2 s is past the 0.1 s delay, and the list must then hold Scan exactly once.
        f.Host.StepSeconds(0.2);
        Assert.Equal([AppState.Scan], delayed);
        Node.Destroy(node);
        // The destruction is carried out in this step, which is when the unload list is called,
        // once.
        f.Host.Step();
        Assert.Equal(1, unloaded);
        Assert.Same(unloads, handler.onSceneUnload);
    }
}
