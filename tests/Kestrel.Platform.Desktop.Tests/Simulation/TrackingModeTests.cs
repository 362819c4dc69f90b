/*
 * Moves and turns a simulated phone under each tracking mode and checks which part of its motion
 * reaches the AR camera.
 */
using System.Numerics;
using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public sealed class TrackingModeTests
{
    [Fact]
    public void Rotation_only_tracking_holds_the_camera_position_and_full_tracking_follows_the_phone_again()
    {
        using var rig = new SimRig();
        rig.Host.StepFrames(2);
        var camera = rig.CameraManager.Node;
        var before = camera.Position;

        rig.Session.requestedTrackingMode = TrackingMode.RotationOnly;
        // The mode takes a frame to apply, so it is stepped in before the phone moves; otherwise
        // the move could still be followed.
        rig.Host.Step();
        rig.Phone.MoveLocal(new Vector3(0.4f, 0f, 0f));
        rig.Phone.Turn(30f, 0f);
        rig.Host.Step();

        Assert.Equal(TrackingMode.RotationOnly, rig.Session.currentTrackingMode);
        Assert.True(Vector3.Distance(before, camera.Position) < 1e-4f, $"moved to {camera.Position}");
        Assert.True(Vector3.Dot(camera.Forward, rig.Phone.CameraPose.Forward) > 0.9999f, "the turn follows the phone");

        rig.Session.requestedTrackingMode = TrackingMode.PositionAndRotation;
        rig.Host.Step();

        // The camera catches up with the phone's absolute position, including the 0.4 it moved
        // while position was held.
        Assert.True(Vector3.Distance(rig.Phone.Position, camera.Position) < 1e-4f);
    }
}
