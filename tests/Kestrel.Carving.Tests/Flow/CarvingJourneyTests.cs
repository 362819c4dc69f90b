/*
 * Plays longer stretches of the scene by feeding a scripted device's boxes, faces, session states
 * and pointer input through the real trackers. At prepares a flow in a chosen state without its
 * entering actions; tests that need those actions call OnTransit(true) on the state's behaviour
 * themselves. The device's lists are read as frames are stepped, so each change to them is
 * followed by a few frames before the outcome is checked. The checks then look at the state
 * sequence, the pumpkin's parent and pose, and what is shown.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Input;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Flow;

/// <summary>
/// The carving scene driven through the real trackers by a scripted device: changes that nest
/// inside one another, losing and swapping faces, a dragged pumpkin going onto the face or being
/// placed again, and the order in which the scene starts.
/// </summary>
public class CarvingJourneyTests
{
    /// <summary>
    /// 45 cm straight ahead of the origin.
    /// </summary>
    private static readonly Vector3 FaceAt = new(0, 0, 0.45f);

    /// <summary>The flow in <paramref name="state"/> with the session still settling, so no stability report interferes.</summary>
    private static CarvingFlowFixture At(AppState state)
    {
        var f = new CarvingFlowFixture();
        f.Device.SessionTrackingState = ARSessionState.SessionInitializing;
        f.Host.StepFrames(2);
        f.Flow.appBehaviorMap[AppState.Launch].OnTransit(false); // the tutorial is long gone
        // Assigned after the frames above, so nothing in them can move the flow away from the
        // requested state.
        f.Flow.currentState = state;
        return f;
    }

    private static TrackableId SeeFace(CarvingFlowFixture f, Vector3 at, TrackingState state = TrackingState.Tracking, TrackableId? id = null)
    {
        var face = id ?? f.Device.NewId();
        // Passing a known id replaces that face's entry, so the list never holds the same id
        // twice; without an id a new face is added.
        f.Device.FaceList.RemoveAll(x => x.Id == face);
        f.Device.FaceList.Add(new SensedFace(face, new Pose(at, Quaternion.Identity), state));
        return face;
    }

    [Fact]
    public void A_box_already_tracked_when_anchoring_starts_spawns_the_pumpkin_within_the_same_change()
    {
        using var f = At(AppState.ScanCheck);
        var r = f.Refs;
        // Enabled by hand so that the box is tracked before ImageAnchor is entered; the test is
        // about anchoring that finds its box at once.
        r.imageTrackableHandler!.Enabled = true;
        f.Device.ImageList.Add(new SensedImage(f.Device.NewId(), Kestrel.Platform.AR.BoxDescription.Standard.PrintName,
            new Pose(new Vector3(0, -0.3f, 0.8f), Quaternion.Identity), new Vector2(0.18f, 0.18f), TrackingState.Tracking));
        f.Host.StepFrames(2);
        Assert.True(r.imageTrackableHandler.IsTracking());

        // No frame is stepped between this and the checks. ImageAnchor is entered, finds the
        // tracked box and moves to Spawn, all inside this one call.
        r.scanConfirmationUI!.onDrawingConfirmation!.Invoke(true);
        Assert.Equal(["Launch", "ImageAnchor", "Spawn"], f.States());
        Assert.Equal(AppState.Spawn, f.Flow.currentState);
        Assert.True(r.pumpkinSetup!.ActiveSelf);
        Assert.Same(r.imageTrackableHandler.GetTrackableTransform(), r.pumpkinSetup.Parent);
        Assert.False(r.anchoringPhaseUI!.anchoringGuideTextUI!.ActiveSelf); // left again at once

        // Losing the box while the pumpkin spawns starts the anchoring again, pumpkin hidden.
        f.Device.ImageList.Clear();
        // The tracker notices the missing box while stepping and reports the anchor as lost, which
        // takes Spawn back to ImageAnchor.
        f.Host.StepFrames(2);
        Assert.Equal(AppState.ImageAnchor, f.Flow.currentState);
        Assert.False(r.pumpkinSetup.ActiveSelf);
        Assert.True(r.anchoringPhaseUI.anchoringGuideTextUI.ActiveSelf);
        Assert.Empty(f.Host.LogSink.Errors);
    }

    [Fact]
    public void A_face_already_tracked_when_the_camera_turns_goes_straight_to_the_selfie_and_losing_it_takes_the_pumpkin_off()
    {
        using var f = At(AppState.RearCapture);
        var r = f.Refs;
        // The camera view and the face tracker are set by hand because they must be running before
        // the toggle, so that FaceAnchor finds a face already tracked.
        r.cameraMode!.CurrentCameraView = CameraViewMode.Selfie;
        r.faceTrackableHandler!.Enabled = true;
        SeeFace(f, FaceAt);
        f.Host.StepFrames(3);
        Assert.True(r.faceTrackableHandler.IsTracking());
        r.PumpkinVisible(true);

        r.capturePhaseUI!.ToggleCameraViewMode();
        Assert.Equal(["Launch", "FaceAnchor", "SelfieCapture"], f.States());
        var face = r.faceTrackableHandler.GetTrackableTransform()!;
        Assert.Same(face, r.pumpkinSetup!.Parent);
        // On a face the pumpkin takes the face scale, not the one it had in the rear view.
        Assert.Equal(PumpkinAnimator.FaceScale, r.pumpkinSetup.LocalScale);
        Assert.True(r.faceTrackableHandler.Enabled); // FaceAnchor's last step runs after the nested change
        Assert.True(r.capturePhaseUI.captureUI!.ActiveSelf);

        // The person steps out of view: the device stops reporting the face and its node goes.
        f.Device.FaceList.Clear();
        f.Host.StepFrames(2);
        Assert.Equal(AppState.FaceAnchor, f.Flow.currentState);
        // The pumpkin was a child of the face's node, and destroying a node takes its children
        // along. It survives only if it is detached before that node goes.
        Assert.True(r.pumpkinSetup.IsAlive, "the pumpkin went down with the face it hung on");
        Assert.Null(r.pumpkinSetup.Parent);
        Assert.False(r.pumpkinSetup.ActiveSelf);
        Assert.False(r.capturePhaseUI.captureUI.ActiveSelf);

        // Back in view: on the new face again.
        SeeFace(f, FaceAt + new Vector3(0.05f, 0, 0));
        f.Host.StepFrames(3);
        Assert.Equal(AppState.SelfieCapture, f.Flow.currentState);
        Assert.Same(r.faceTrackableHandler.GetTrackableTransform(), r.pumpkinSetup.Parent);
        Assert.True(r.pumpkinSetup.ActiveSelf);
        Assert.Empty(f.Host.LogSink.Errors);
    }

    [Fact]
    public void With_several_people_in_view_the_pumpkin_stays_on_one_face_while_the_device_swaps_them()
    {
        using var f = At(AppState.RearCapture);
        var r = f.Refs;
        // The id is kept so that exactly this face can be taken away later.
        var first = SeeFace(f, FaceAt);
        SeeFace(f, FaceAt + new Vector3(0.3f, 0, 0.2f));
        // Nothing was enabled by hand here, so entering FaceAnchor has to start the face tracking
        // itself.
        r.capturePhaseUI!.ToggleCameraViewMode();
        f.Host.StepFrames(4);
        Assert.Equal(AppState.SelfieCapture, f.Flow.currentState);
        Assert.Single(r.faceTrackableHandler!.aRFaceManager!.trackables.Values); // the content asks for one face
        var worn = r.pumpkinSetup!.Parent!;
        Assert.True(Vector3.Distance(FaceAt, worn.Position) < 1e-4f);

        // The first face leaves; the device now reports the other one.
        f.Device.FaceList.RemoveAll(x => x.Id == first);
        f.Host.StepFrames(4);
        Assert.True(r.pumpkinSetup.IsAlive);
        Assert.Equal(AppState.SelfieCapture, f.Flow.currentState);
        Assert.Same(r.faceTrackableHandler.GetTrackableTransform(), r.pumpkinSetup.Parent);
        Assert.True(Vector3.Distance(FaceAt + new Vector3(0.3f, 0, 0.2f), r.pumpkinSetup.Parent!.Position) < 1e-4f);
        // The swap is not silent: losing the first face returns the flow to FaceAnchor, and the
        // second face brings it to SelfieCapture again, all within the four frames.
        Assert.Equal(["Launch", "FaceAnchor", "SelfieCapture", "FaceAnchor", "SelfieCapture"], f.States());
    }

    [Fact]
    public void A_dragged_pumpkin_goes_onto_the_face_and_onto_the_next_placement_without_the_drag_offset()
    {
        using var f = At(AppState.RearCapture);
        var r = f.Refs;
        var setup = r.pumpkinSetup!;
        // Picks the node whose offset the drag changes: the controller's own node, or the model
        // child when the controller sits on the setup node.
        var model = r.pumpkinMotionController!.Node == setup ? setup.Children.First(c => c.Name == Content.Pumpkin.PumpkinContent.ModelName) : r.pumpkinMotionController.Node;
        // The resting offset, read before any drag, is what the model must return to.
        var modelOffset = model.LocalPosition;
        setup.SetParent(null, worldPositionStays: false);
        setup.SetLocalPose(new Vector3(0, -0.2f, 0.8f), Quaternion.Identity);
        // Runs the entering actions of RearCapture that At left out.
        f.Flow.appBehaviorMap[AppState.RearCapture].OnTransit(true);
        f.Host.Step();

        // Drag the pumpkin 25 cm sideways on the screen.
        var camera = Camera.main!;
        // Projecting the pumpkin to the screen gives a press that lands on it wherever the camera
        // stands.
        var at = camera.WorldToScreenPoint(setup.Position);
        var press = new Vector2(at.X, at.Y);
        var pointer = InputSystem.Current.State;
        pointer.SetPointer(press, true);
        // The press gets a frame of its own, so the drag has begun before the pointer moves.
        f.Host.Step();
        Assert.True(r.pumpkinMotionController.dragged);
        pointer.SetPointer(press + new Vector2(180, 0), true);
        f.Host.StepFrames(2);
        // Released at the same point, so letting go adds no movement.
        pointer.SetPointer(press + new Vector2(180, 0), false);
        f.Host.Step();
        var draggedTo = model.Position;
        Assert.True(Vector3.Distance(new Vector3(0, -0.2f, 0.8f), draggedTo) > 0.05f, "the drag did not move the pumpkin");

        // To the selfie: the pumpkin sits on the face, not beside it.
        r.cameraMode!.CurrentCameraView = CameraViewMode.Selfie;
        r.faceTrackableHandler!.Enabled = true;
        SeeFace(f, FaceAt);
        f.Host.StepFrames(3);
        r.capturePhaseUI!.ToggleCameraViewMode();
        Assert.Equal(AppState.SelfieCapture, f.Flow.currentState);
        var face = r.faceTrackableHandler.GetTrackableTransform()!;
        // The expected place is the face's position plus the resting offset, scaled and turned as
        // the setup node is. The X scale stands for all axes, so the scale must be uniform.
        Assert.True(Vector3.Distance(face.Position + Vector3.Transform(modelOffset * setup.LossyScale.X, setup.Rotation), model.Position) < 1e-3f,
            $"model at {model.Position}, face at {face.Position}");
        // The drag has to be gone from the local offset itself, not merely cancelled out by the
        // parent's pose.
        Assert.Equal(modelOffset, model.LocalPosition);
    }

    [Fact]
    public void A_tap_in_mid_air_placement_puts_the_pumpkin_half_a_metre_away_where_the_user_tapped_facing_the_camera()
    {
        using var f = At(AppState.AirSessionCheck);
        var r = f.Refs;
        f.Device.SessionTrackingState = ARSessionState.SessionTracking; // anchors track once the session does
        r.airTrackableHandler!.Enabled = true;
        f.Flow.currentState = AppState.AirAnchor;
        f.Flow.appBehaviorMap[AppState.AirAnchor].OnTransit(true);
        f.Host.Step();

        var camera = Camera.main!;
        var tap = new Vector2(560, 1150); // up and to the right
        InputSystem.Current.State.SetPointer(tap, true);
        f.Host.Step();
        // The release is seen in the first frame of the wait below. The flow then goes through
        // AirSpawnCheck to RearCapture once the anchor is reported.
        InputSystem.Current.State.SetPointer(tap, false);
        Assert.True(f.Host.StepUntil(() => f.Flow.currentState == AppState.RearCapture, 1), string.Join(",", f.States()));

        var expected = camera.Node.Position + camera.ScreenPointToRay(tap).Direction * 0.5f;
        var setup = r.pumpkinSetup!;
        Assert.True(Vector3.Distance(expected, setup.Position) < 1e-3f, $"pumpkin at {setup.Position}, tap ray at {expected}");
        // Projecting back checks the other direction: the pumpkin must appear within one pixel of
        // the tap.
        var seen = camera.WorldToScreenPoint(setup.Position);
        Assert.True(Vector2.Distance(tap, new Vector2(seen.X, seen.Y)) < 1f);
        // Height is left out because the pumpkin only turns about the vertical axis to face the
        // camera. A dot product above 0.999 allows roughly 2.5 degrees of error.
        var towards = Vector3.Normalize(new Vector3(camera.Node.Position.X - setup.Position.X, 0, camera.Node.Position.Z - setup.Position.Z));
        Assert.True(Vector3.Dot(setup.Right, towards) > 0.999f); // the carved side faces the camera
    }

    [Fact]
    public void The_components_the_flow_drives_have_started_before_its_first_state_hides_them()
    {
        using var f = new CarvingFlowFixture();
        var handler = f.Refs.customizationsHandler!;
        Assert.False(f.Refs.pumpkinSetup!.ActiveSelf); // hidden by the flow's start
        // The map is filled when the handler starts. Had the flow hidden the pumpkin before that,
        // it would still be empty here.
        Assert.Equal(7, handler.customizationTypeMap.Count);
        Assert.NotNull(handler.removeCustomizationAudioData);

        // So the first anchoring really strips what was chosen before it.
        handler.ChangeCustomization(CustomizationType.HeadAccessory, 1);
        f.Refs.pumpkinSetup.SetActive(true);
        // Proves the accessory was on, so the check after anchoring cannot pass for want of
        // anything to remove.
        Assert.Contains(handler.headAccessories.accessoryInstances, a => a.ActiveSelf);
        f.Flow.appBehaviorMap[AppState.ImageAnchor].OnTransit(true);
        Assert.DoesNotContain(handler.headAccessories.accessoryInstances, a => a.ActiveSelf);
    }

    [Fact]
    public void The_tray_marks_the_chosen_style_and_goes_back_to_none_when_anchoring_strips_the_pumpkin()
    {
        using var f = At(AppState.RearCapture);
        var r = f.Refs;
        f.Flow.appBehaviorMap[AppState.RearCapture].OnTransit(true);
        f.Host.Step();
        // The search includes inactive nodes because the tray's tiles may be hidden at this point.
        var head = r.capturePhaseUI!.Node.GetComponentsInChildren<StyleTileMarks>(includeInactive: true)
            .Single(m => m.customizationType == CustomizationType.HeadAccessory);
        head.Node.SetActive(true);
        f.Host.Step();
        Assert.True(head.marks[0].ActiveSelf); // "None" until something is chosen

        r.customizationsHandler!.ChangeCustomization(CustomizationType.HeadAccessory, 1);
        // Tile 0 is "None", so accessory 1 is marked on tile 2; the tile is the accessory's index
        // plus one.
        Assert.Equal([false, false, true], head.marks.Take(3).Select(m => m.ActiveSelf));
        r.customizationsHandler.ChangeCustomization(CustomizationType.BodyAccessory, 0); // another kind: no change here
        Assert.Equal(2, head.markedTile);

        f.Flow.appBehaviorMap[AppState.ImageAnchor].OnTransit(true);
        // Stripping the pumpkin reaches the tray as well: the mark returns to tile 0, and no
        // second mark is left behind.
        Assert.Equal(0, head.markedTile);
        Assert.Single(head.marks, m => m.ActiveSelf);
    }

    [Fact]
    public void The_drag_gives_multi_touch_back_when_the_pumpkin_goes()
    {
        using var f = new CarvingFlowFixture();
        Assert.False(Input.multiTouchEnabled); // only the first touch drives the drag
        Assert.NotNull(f.Host.Scenes.UnloadSceneAsync("Content"));
        f.Host.StepFrames(3);
        // The setting is static and outlives the scene, so it has to be restored when the scene is
        // unloaded.
        Assert.True(Input.multiTouchEnabled);
    }
}
