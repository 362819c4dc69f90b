/*
 * Checks when the simulated device sees the print on the box and how the tracked image reports it.
 * Two tests run a full SimRig session and follow one image through tracking, loss and recovery.
 * The others skip the session, place the phone of a bare SimulatedARDevice and ask PrintInSight
 * directly, which isolates the visibility rule from session state. The room model's own print pose
 * serves as the expected answer.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class ImageTrackingTests
{
    [Fact]
    public void Box_print_is_tracked_at_its_place_then_limited_with_its_last_pose_when_out_of_view()
    {
        using var rig = new SimRig();
        var states = new List<TrackingState>();
        // States are copied at event time, since the same image object is updated in place and
        // would later show only its newest state.
        rig.Images.trackedImagesChanged.AddListener(c => states.AddRange(c.added.Concat(c.updated).Select(i => i.trackingState)));
        rig.BringToTracking();
        rig.Step(15);

        // The rig's library holds two images and only one of them is in the room, so a single
        // trackable also shows that the other is not reported.
        var image = Assert.Single(rig.Images.trackables.Values);
        Assert.Equal(SimRig.PrintName, image.referenceImage!.name);
        Assert.Equal(SimRig.LibrarySize, image.size);
        Assert.Equal(TrackingState.Tracking, image.trackingState);
        var print = rig.Device.Room.BoxPrint.Pose;
        Assert.True(Vector3.Distance(print.Position, image.Node.Position) < 1e-4f);
        // Two decimals leave room for the small lift that keeps the print just above the box top.
        Assert.Equal(RoomModel.BoxSize.Y, image.Node.Position.Y, 2);
        Assert.True(MathX.Angle(image.Node.Up, Vector3.UnitY) < 0.1f, "up along the print's normal");
        Assert.True(MathX.Angle(image.Node.Forward, Vector3.UnitZ) < 0.1f, "forward to the print's top edge");
        // Taken while the image still tracks, to be compared once the print is out of view and its
        // pose must stay frozen.
        var pose = image.sessionPose;

        rig.TurnSlowly(180f);
        rig.Step(5);
        Assert.Equal(TrackingState.Limited, image.trackingState);
        Assert.Equal(pose, image.sessionPose);
        // Losing sight keeps the same object in the list, so code holding a reference to the image
        // stays valid through the loss.
        Assert.Same(image, Assert.Single(rig.Images.trackables.Values));

        rig.TurnSlowly(-180f);
        rig.Step(5);
        Assert.Equal(TrackingState.Tracking, image.trackingState);
        Assert.DoesNotContain(TrackingState.None, states);
    }

    [Fact]
    public void A_print_never_seen_is_not_reported_and_tracking_loss_limits_a_known_one()
    {
        using var rig = new SimRig();
        // BringToTracking cannot be used here, because it walks around the box looking at its top
        // and would show the print. The phone starts with its back to the box instead.
        rig.Phone.PlaceAt(new Vector3(0, 1.4f, 0), new Vector3(0, 1.4f, -5f)); // facing the south wall
        rig.Step();
        // Strafing 30 frames one way and 30 back gives the device motion to initialize from, with
        // no net displacement after each 60 frames.
        for (int i = 0; i < 120; i++)
        {
            rig.Phone.Move(i % 60 < 30 ? 0.5f : -0.5f, 0f, 0f, rig.Dt);
            rig.Step();
        }
        // Eight turns of 40 degrees with alternating sign cancel out, so the phone faces south
        // again and the half turn below ends at the box.
        for (int i = 0; i < 8; i++) rig.TurnSlowly(i % 2 == 0 ? 40f : -40f, 0f, 50f);
        Assert.Equal(ARSessionState.SessionTracking, rig.State);
        Assert.Empty(rig.Images.trackables);

        rig.TurnSlowly(180f, 45f);
        rig.Step(15);
        var image = Assert.Single(rig.Images.trackables.Values);
        Assert.Equal(TrackingState.Tracking, image.trackingState);
        // The print is still in the field of view, so one frame with a covered lens is enough to
        // limit the image.
        rig.Phone.LensCovered = true;
        rig.Step();
        Assert.Equal(TrackingState.Limited, image.trackingState);
    }

    /// <summary>
    /// The rows cover acceptance and separate ways to fail. In the oblique row the phone is 0.15
    /// above the print's plane and 1.0 away along the floor, about 8.5 degrees over the surface. In
    /// the last row it is below that plane and faces the print's back. The row right above aims
    /// 0.01 off in z, so the view is not exactly vertical and still has a heading.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Views => new()
    {
        // name, phone position, look target, tracked
        { "from the start pose", RoomModel.StartCameraPosition, RoomModel.StartLookTarget, true },
        { "right above it", new(-0.1f, 0.9f, 1.2f), new(-0.1f, 0.3f, 1.21f), true },
        { "too far away", new(0f, 1.4f, -1.3f), RoomModel.StartLookTarget, false },
        { "too oblique", new(-0.1f, 0.45f, 0.2f), new(-0.1f, 0.3f, 1.2f), false },
        { "looking past it", RoomModel.StartCameraPosition, new(1.5f, 0.3f, 1.2f), false },
        { "from below the box top", new(-0.1f, 0.25f, 0.7f), new(-0.1f, 0.301f, 1.2f), false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Print_is_seen_only_square_enough_near_enough_large_enough_and_in_view(string name, Vector3 position, Vector3 target, bool tracked)
    {
        var device = new SimulatedARDevice();
        device.Phone.PlaceAt(position, target);
        Assert.True(tracked == device.PrintInSight(), name);
    }

    [Fact]
    public void A_small_print_on_a_low_resolution_camera_is_too_small_to_see()
    {
        // The phone is left at its start pose, which the first row above accepts at the default
        // resolution, so the pixel count alone makes the print too small.
        var device = new SimulatedARDevice(new SimulationSettings { CameraPixelWidth = 180, CameraPixelHeight = 390 });
        Assert.False(device.PrintInSight());
        // About 0.49 from the print (0.45 up, 0.2 back) it covers enough pixels even on this
        // camera.
        device.Phone.PlaceAt(new Vector3(-0.1f, 0.75f, 1.0f), new Vector3(-0.1f, 0.3f, 1.2f));
        Assert.True(device.PrintInSight());
    }
}
