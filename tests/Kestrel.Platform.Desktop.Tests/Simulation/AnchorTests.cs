/*
 * Takes anchors through their life on the simulated AR device: pending when made, announced
 * through anchorsChanged once settled, carried along with their plane, limited while the lens is
 * covered, and gone after removal. SimRig advances the simulation, and the steps build on each
 * other, since a floor plane must be found before an anchor can be attached to it. The second test
 * asks a bare device directly.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class AnchorTests
{
    [Fact]
    public void Anchors_attach_to_planes_settle_into_tracking_and_follow_the_plane()
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        rig.WalkAroundBox(3);
        var floor = rig.FloorPlane();
        Assert.NotNull(floor);
        var added = new List<ARAnchor>();
        // Subscribed before the anchors are made, so that an announcement during the pending phase
        // would show in the empty check below.
        rig.Anchors.anchorsChanged.AddListener(c => added.AddRange(c.added));

        var spot = new Pose(new Vector3(0.6f, floor!.center.Y, 0.8f), Quaternion.Identity);
        var attached = rig.Anchors.AttachAnchor(floor, spot);
        var free = rig.Anchors.AddAnchor(new Pose(new Vector3(0f, 1f, 1f), Quaternion.Identity));
        Assert.NotNull(attached);
        Assert.NotNull(free);
        Assert.True(attached!.pending && free!.pending);
        rig.Step();
        Assert.Empty(added);

        // The extra 0.05 s carries the simulation past the end of the settling time.
        rig.Hold(rig.Settings.AnchorSettleSeconds + 0.05);
        Assert.Equal(2, added.Count);
        Assert.Equal(TrackingState.Tracking, attached.trackingState);
        Assert.Equal(TrackingState.Tracking, free!.trackingState);
        Assert.Equal(floor.trackableId, attached.attachedPlaneId);
        Assert.False(free.attachedPlaneId.IsValid);

        // The floor's height estimate moves as more points come in; the anchor stays on it.
        rig.WalkAroundBox(3);
        // Only the height follows the plane: x stays at the 0.6 it was given, and the free anchor
        // does not move at all.
        Assert.Equal(floor.center.Y, attached.Node.Position.Y, 4);
        Assert.Equal(0.6f, attached.Node.Position.X, 4);
        Assert.Equal(new Vector3(0f, 1f, 1f), free.Node.Position);

        rig.Phone.LensCovered = true;
        rig.Step();
        Assert.Equal(TrackingState.Limited, attached.trackingState);
        Assert.Equal(TrackingState.Limited, free.trackingState);

        Assert.True(rig.Anchors.RemoveAnchor(free));
        rig.Step();
        Assert.DoesNotContain(rig.Device.Anchors, a => a.Id == free.trackableId);
    }

    [Fact]
    public void Attaching_to_a_plane_the_device_does_not_know_is_refused()
    {
        var device = new SimulatedARDevice();
        // A refusal is an id that is not valid. The free anchor on the same new device succeeds,
        // so it is the unknown plane that is refused.
        Assert.False(device.AttachAnchor(new TrackableId(12345), Pose.Identity).IsValid);
        Assert.True(device.AddAnchor(Pose.Identity).IsValid);
    }
}
