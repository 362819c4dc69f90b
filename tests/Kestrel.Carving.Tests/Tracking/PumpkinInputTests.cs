/*
 * Drives the two touch controls of the pumpkin, dragging and tap-to-place, through simulated
 * pointer events. World points are projected to pixels with ScreenOf, the rig presses, moves or
 * releases there, and the tests read the pumpkin's pose, the dragged flag or a count of
 * placements. Dragging works on a horizontal plane at the height of the touched point, so several
 * cases aim the finger's ray where that plane is too far away or behind the camera. The camera
 * pose is set before loading, because every projection depends on it.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Input;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Tracking;

public class PumpkinInputTests
{
    // The phone 60 cm above the floor, looking 35° down at the pumpkin on the floor.
    private static readonly Pose PhonePose = new(new Vector3(0, 0.6f, 0), MathX.Euler(35f, 0f, 0f));
    /// <summary>
    /// The view's centre line meets the floor at 0.6 / tan(35°), about 0.86 m ahead. With a
    /// collider radius of 0.1, a centre at height 0.1 puts the sphere on the floor.
    /// </summary>
    private static readonly Vector3 PumpkinAt = new(0, 0.1f, 0.86f);

    private static (CarvingRig rig, Node pumpkin, TrackingOffsetMotionController drag, PumpkinAirPositioner tap, Node button) Setup()
    {
        Node pumpkin = null!, button = null!;
        TrackingOffsetMotionController drag = null!;
        PumpkinAirPositioner tap = null!;
        var rig = new CarvingRig(root =>
        {
            pumpkin = new Node("Pumpkin Setup", root) { LocalPosition = PumpkinAt };
            pumpkin.AddComponent<SphereCollider>(s => s.radius = 0.1f);
            drag = pumpkin.AddComponent<TrackingOffsetMotionController>();
            tap = new Node("Air Positioner", root).AddComponent<PumpkinAirPositioner>();
            var canvas = UIFactory.Canvas("Controls", parent: root);
            button = UIFactory.Rect(canvas, "Control", Vector2.Zero, new Vector2(40, 40), new Vector2(120, 120));
            UIFactory.Image(button, Color.White, catchesTouches: true);
        }, beforeLoad: r => r.Device.CameraPose = PhonePose);
        return (rig, pumpkin, drag, tap, button);
    }

    /// <summary>
    /// Drops the depth in Z, so this suits points in front of the camera.
    /// </summary>
    private static Vector2 ScreenOf(CarvingRig rig, Vector3 world)
    {
        var s = rig.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Dragging_slides_the_pumpkin_on_the_horizontal_plane_keeping_the_touched_point_under_the_finger()
    {
        var (rig, pumpkin, drag, _, _) = Setup();
        using var _ = rig;
        var press = ScreenOf(rig, PumpkinAt);
        rig.PointerTo(press, true);
        Assert.True(drag.dragged);
        // localHitPosition can simply be added to the position because this pumpkin is neither
        // rotated nor scaled.
        float touchedHeight = pumpkin.Position.Y + drag.localHitPosition.Y;

        var finger = press + new Vector2(90, -60);
        rig.PointerTo(press + new Vector2(45, -30), true);
        rig.PointerTo(finger, true);
        rig.Host.Step();
        Assert.Equal(PumpkinAt.Y, pumpkin.Position.Y, 4);
        Assert.True(Vector3.Distance(PumpkinAt, pumpkin.Position) > 0.05f);
        var touched = pumpkin.Position + drag.localHitPosition;
        Assert.Equal(touchedHeight, touched.Y, 4);
        // Projecting the touched point back must land within half a pixel of the finger, which
        // checks the drag without repeating its plane calculation.
        Assert.True(Vector2.Distance(finger, ScreenOf(rig, touched)) < 0.5f);

        // Towards the horizon the plane is met beyond the longest drag: the pumpkin stays put.
        var before = pumpkin.Position;
        // With a 60° view pitched 35° down, a ray at 98% of the height still points about 6° below
        // the horizon. It does meet the plane, but more than four metres away, so this exercises
        // the distance limit and not a missing intersection.
        rig.PointerTo(new Vector2(finger.X, rig.Camera.pixelHeight * 0.98f), true);
        rig.Host.Step();
        Assert.Equal(before, pumpkin.Position);

        rig.PointerTo(finger, false);
        Assert.False(drag.dragged);
        Assert.False(Input.multiTouchEnabled);
        rig.Host.Step();
        Assert.Equal(before, pumpkin.Position);
    }

    [Fact]
    public void A_drag_whose_plane_lies_behind_the_camera_leaves_the_pumpkin_in_place()
    {
        // The phone looks up at a pumpkin held above it; dragging down to the bottom of the
        // screen points the ray below the pumpkin's plane, which it could only meet behind the camera.
        Node pumpkin = null!;
        TrackingOffsetMotionController drag = null!;
        // The pumpkin is 0.35 m above the phone and 1 m ahead, about 19° up, so it sits near the
        // centre of a view pitched 20° up and can be pressed.
        var above = new Vector3(0, 0.95f, 1.0f);
        using var rig = new CarvingRig(root =>
        {
            pumpkin = new Node("Pumpkin Setup", root) { LocalPosition = above };
            pumpkin.AddComponent<SphereCollider>(c => c.radius = 0.1f);
            drag = pumpkin.AddComponent<TrackingOffsetMotionController>();
        }, beforeLoad: r => r.Device.CameraPose = new Pose(new Vector3(0, 0.6f, 0), MathX.Euler(-20f, 0f, 0f)));
        var press = ScreenOf(rig, above);
        rig.PointerTo(press, true);
        Assert.True(drag.dragged);
        var low = new Vector2(press.X, 5f);
        // Guards the setup: if the ray did not descend, the plane above could be met in front of
        // the camera and the test would prove nothing.
        Assert.True(rig.Camera.ScreenPointToRay(low).Direction.Y < 0f); // the ray points below the horizon
        rig.PointerTo(low, true);
        rig.Host.StepFrames(2);
        Assert.Equal(above, pumpkin.Position);
    }

    [Fact]
    public void Disabling_the_drag_switches_the_collider_off_so_the_pumpkin_cannot_be_picked()
    {
        var (rig, pumpkin, drag, _, _) = Setup();
        using var _ = rig;
        // The collider follows the component's enabled state, so the press below finds nothing to
        // pick up; enabling the drag restores it.
        drag.Enabled = false;
        Assert.False(pumpkin.GetComponent<SphereCollider>()!.Enabled);
        rig.PointerTo(ScreenOf(rig, PumpkinAt), true);
        Assert.False(drag.dragged);
        drag.Enabled = true;
        Assert.True(pumpkin.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void A_tap_on_empty_space_places_the_pumpkin_once_and_taps_on_a_control_or_the_pumpkin_do_not()
    {
        var (rig, _, _, tap, _) = Setup();
        using var _ = rig;
        int placed = 0;
        tap.onPumpkinPlaced.AddListener(() => placed++);

        rig.PointerTo(new Vector2(100, 100), true); // on the control
        rig.PointerTo(new Vector2(100, 100), false);
        rig.PointerTo(ScreenOf(rig, PumpkinAt), true); // on the pumpkin
        rig.PointerTo(ScreenOf(rig, PumpkinAt), false);
        Assert.Equal(0, placed);

        // This point has to stay clear of both the control and the pumpkin's projection, or the
        // touch would be rejected like the two before it.
        rig.PointerTo(new Vector2(600, 300), true); // empty floor
        rig.Host.StepFrames(3); // held: one placement per touch
        rig.PointerTo(new Vector2(600, 300), false);
        Assert.Equal(1, placed);

        tap.Enabled = false;
        rig.PointerTo(new Vector2(600, 300), true);
        rig.PointerTo(new Vector2(600, 300), false);
        Assert.Equal(1, placed);
    }
}
