/*
 * Exercises the simulated phone by itself, without a session or host. Moves, turns and teleports
 * change the pose at once, while the speed estimates and the camera switch advance only through
 * Tick, so the tests call it by hand with chosen time steps. Expected values come from the
 * settings and from the room's limits.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class SimulatedPhoneTests
{
    [Fact]
    public void Starts_at_head_height_looking_at_the_box()
    {
        var phone = new SimulatedPhone();
        Assert.Equal(1.4f, phone.Position.Y, 4);
        var toBox = Vector3.Normalize(RoomModel.StartLookTarget - phone.Position);
        Assert.True(MathX.Angle(phone.Forward, toBox) < 0.1f);
        // Positive pitch means looking down, a sign that other callers of Turn depend on.
        Assert.True(phone.Pitch > 0, "looks down at the box");
    }

    [Fact]
    public void Walking_and_turning_follow_the_heading_and_speeds()
    {
        var settings = new SimulationSettings { MoveSpeed = 1f, TurnSpeed = 90f };
        var phone = new SimulatedPhone(settings);
        phone.Teleport(new Vector3(0, 1.4f, 0), 90f, 30f);
        // Thirty steps of 1/60 second at speed 1 cover 0.5. The pitch of 30 degrees must not leak
        // into the walk, or the height would change and the distance along x would shrink.
        for (int i = 0; i < 30; i++) phone.Move(0f, 1f, 0f, 1f / 60f);
        // Heading 90° walks along +x, level, whatever the pitch.
        Assert.Equal(0.5f, phone.Position.X, 3);
        Assert.Equal(1.4f, phone.Position.Y, 4);
        Assert.Equal(0f, phone.Position.Z, 3);
        // Full turn input for half a second at 90 degrees per second adds 45 to the heading of 90.
        phone.TurnAtSpeed(1f, 0f, 0.5f);
        Assert.Equal(135f, phone.Yaw, 2);
        // Adding 200 degrees to a pitch of 30 goes far past the limit, so the result is clamped to
        // MaxPitch and does not wrap.
        phone.Turn(0f, 200f);
        Assert.Equal(settings.MaxPitch, phone.Pitch, 3);
    }

    [Fact]
    public void Stays_inside_the_room()
    {
        var phone = new SimulatedPhone();
        // Each axis is clamped separately: x and z end at the upper limits and y at the lower one,
        // all moved inwards by the margin. Teleport obeys the walls too.
        phone.Teleport(new Vector3(10, -3, 10), 0, 0);
        var m = phone.Settings.RoomMargin;
        Assert.Equal(RoomModel.InteriorMax.X - m, phone.Position.X, 4);
        Assert.Equal(RoomModel.InteriorMin.Y + m, phone.Position.Y, 4);
        Assert.Equal(RoomModel.InteriorMax.Z - m, phone.Position.Z, 4);
    }

    [Fact]
    public void Velocity_estimate_follows_motion_and_teleporting_is_no_motion()
    {
        var phone = new SimulatedPhone();
        const float dt = 1f / 60f;
        // Each move is followed by a tick of the same length, as speed is estimated over ticks. A
        // full second gives the estimate time to settle on MoveSpeed.
        for (int i = 0; i < 60; i++)
        {
            phone.Move(1f, 0f, 0f, dt);
            phone.Tick(dt);
        }
        Assert.Equal(phone.Settings.MoveSpeed, phone.LinearSpeed, 2);
        Assert.True(phone.AngularSpeed < 1e-3f);
        for (int i = 0; i < 30; i++)
        {
            phone.Turn(2f, 0f);
            phone.Tick(dt);
        }
        // Two degrees per 1/60 second are 120 degrees per second. Zero decimals compare whole
        // degrees, which leaves room for the estimate's remaining error.
        Assert.Equal(120f, phone.AngularSpeed, 0);
        phone.Teleport(new Vector3(1, 1, 1), 0, 0);
        phone.Tick(dt);
        // One tick after the jump both speeds are exactly zero, so teleporting clears the earlier
        // motion as well as hiding its own distance.
        Assert.Equal(0f, phone.LinearSpeed);
        Assert.Equal(0f, phone.AngularSpeed);
    }

    [Fact]
    public void Head_is_held_at_arms_length_behind_the_phone_facing_it()
    {
        var phone = new SimulatedPhone();
        var head = phone.HeadPose;
        var back = phone.Position - head.Position;
        // The head is offset by a height and a distance at right angles, so the gap is the square
        // root of the sum of their squares.
        Assert.Equal(Vector3.Distance(Vector3.Zero, new Vector3(0, phone.Settings.HeadHeight, phone.Settings.HeadDistance)), back.Length(), 3);
        // The vector from head to phone is not normalized, so this is the length of the gap along
        // the phone's view direction and not a cosine.
        Assert.True(Vector3.Dot(phone.Forward, back) > 0.44f, "behind the phone's screen side");
        Assert.True(MathX.Angle(head.Forward, back) < 0.1f, "looks at the phone");
        // The front camera looks back along the phone towards the head.
        Assert.True(MathX.Angle(phone.FrontCameraPose.Forward, -phone.Forward) < 0.1f);
    }

    [Fact]
    public void Camera_switch_takes_its_time_and_can_be_turned_back()
    {
        var phone = new SimulatedPhone(new SimulationSettings { CameraSwitchSeconds = 0.5f });
        phone.RequestFacing(CameraFacingDirection.User);
        Assert.True(phone.IsSwitchingCamera);
        Assert.Equal(CameraFacingDirection.World, phone.Facing);
        Assert.Equal(CameraFacingDirection.User, phone.SwitchingTo);
        // 0.4 of the 0.5 seconds have passed, so the old camera is still active; the next 0.11
        // bring the total to 0.51 and complete the switch.
        phone.Tick(0.4f);
        Assert.Equal(CameraFacingDirection.World, phone.Facing);
        phone.Tick(0.11f);
        Assert.False(phone.IsSwitchingCamera);
        Assert.Equal(CameraFacingDirection.User, phone.Facing);
        Assert.Equal(phone.FrontCameraPose, phone.ActiveCameraPose);

        phone.RequestFacing(CameraFacingDirection.World);
        phone.Tick(0.2f);
        // Facing is still User here, as the switch to World was only 0.2 seconds in. Asking for
        // User again still leaves a switch pending, and one full switch time is enough to finish
        // it.
        phone.RequestFacing(CameraFacingDirection.User);
        Assert.True(phone.IsSwitchingCamera, "turning back mid-switch still pauses");
        phone.Tick(0.5f);
        Assert.Equal(CameraFacingDirection.User, phone.Facing);
    }
}
