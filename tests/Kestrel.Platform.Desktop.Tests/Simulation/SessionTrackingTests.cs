/*
 * Follows the AR session's state machine on the simulated device: availability, initialization,
 * tracking, loss, reset and pause. Each test drives a SimRig frame by frame and compares the
 * current state, or the history collected in States, with what the phone was made to do. Two kinds
 * of motion matter: the first start needs the phone to move around, while recovery from a loss
 * needs it held still. Camera frames are checked as well, since they keep coming when the lens is
 * covered.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class SessionTrackingTests
{
    [Fact]
    public void Holding_still_keeps_initializing_and_walking_around_the_box_brings_tracking()
    {
        using var rig = new SimRig();
        // Three seconds at rest still include one scan, which yields points, but without movement
        // the session does not go on to track.
        rig.Hold(3);
        Assert.Equal(ARSessionState.SessionInitializing, rig.State);
        Assert.True(rig.Device.FeaturePoints.Count > 0, "the first scan found points");

        rig.BringToTracking();
        // The whole history is compared, so a skipped, repeated or extra state fails even if the
        // last one is right.
        Assert.Equal([ARSessionState.CheckingAvailability, ARSessionState.Ready, ARSessionState.SessionInitializing, ARSessionState.SessionTracking], rig.States);
        Assert.True(rig.Device.FeaturePoints.Count >= rig.Settings.InitMinFeaturePoints);
        // The AR camera follows the phone in session space (the room's world space).
        var camera = rig.CameraManager.Node;
        Assert.True(Vector3.Distance(camera.Position, rig.Phone.Position) < 1e-4f);
    }

    /// <summary>
    /// The install flag matters only in the NeedsInstall rows: success leads on to tracking,
    /// failure stays put. An unsupported device stays unsupported even though installing would
    /// work.
    /// </summary>
    [Theory]
    [InlineData(ARSessionState.Ready, true, ARSessionState.SessionTracking)]
    [InlineData(ARSessionState.NeedsInstall, true, ARSessionState.SessionTracking)]
    [InlineData(ARSessionState.NeedsInstall, false, ARSessionState.NeedsInstall)]
    [InlineData(ARSessionState.Unsupported, true, ARSessionState.Unsupported)]
    public void Availability_check_decides_whether_the_session_runs(ARSessionState availability, bool installWorks, ARSessionState final)
    {
        using var rig = new SimRig(new SimulationSettings { Availability = availability, InstallSucceeds = installWorks });
        rig.WalkAroundBox(4);
        Assert.Equal(final, rig.State);
        Assert.Equal(final == ARSessionState.SessionTracking, rig.Session.IsRunning);
        // A session that does not run must not scan, even though the phone walked for four
        // seconds.
        if (!rig.Session.IsRunning) Assert.Equal(0, rig.Device.FeaturePoints.Count);
    }

    public enum Upset { WalkFast, TurnFast, CoverLens }

    [Theory]
    [InlineData(Upset.WalkFast)]
    [InlineData(Upset.TurnFast)]
    [InlineData(Upset.CoverLens)]
    public void Fast_motion_or_a_covered_lens_drops_tracking_until_held_still(Upset upset)
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        // Twenty frames are a third of a second. The fast walk reverses after ten, so the phone
        // ends near where it began instead of running into a wall.
        for (int i = 0; i < 20; i++)
        {
            switch (upset)
            {
                case Upset.WalkFast: rig.Phone.Move(0f, i < 10 ? 1f : -1f, 0f, rig.Dt, fast: true); break;
                case Upset.TurnFast: rig.Phone.Turn(6f, 0f); break; // 360 degrees per second
                case Upset.CoverLens: rig.Phone.LensCovered = true; break;
            }
            rig.Step();
        }
        Assert.Equal(ARSessionState.SessionInitializing, rig.State);
        Assert.True(rig.Device.TrackingLost);

        // Moving on at a walk (above the still threshold) does not recover, even uncovered.
        rig.Phone.LensCovered = false;
        // Ninety frames are 1.5 seconds of slow strafing, with the lens uncovered. Since the hold
        // that follows does recover, the motion is what keeps tracking away.
        for (int i = 0; i < 90; i++)
        {
            rig.Phone.Move(i % 60 < 30 ? 0.5f : -0.5f, 0f, 0f, rig.Dt);
            rig.Step();
        }
        Assert.Equal(ARSessionState.SessionInitializing, rig.State);

        // Held still, it recovers without initializing again.
        Assert.True(rig.Host.StepUntil(() => rig.State == ARSessionState.SessionTracking, 2.0));
        Assert.False(rig.Device.TrackingLost);
        Assert.Equal(ARSessionState.SessionTracking, rig.States[^1]);
        // Together with the line above, this shows that the session went straight from
        // initializing to tracking, with no other state in between.
        Assert.Equal(ARSessionState.SessionInitializing, rig.States[^2]);
    }

    [Fact]
    public void Covered_lens_still_delivers_dark_frames()
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        // Frames collected on the way to tracking are dropped, so the count that follows shows
        // exactly one camera frame per host step.
        rig.Frames.Clear();
        rig.Step(5);
        Assert.Equal(5, rig.Frames.Count);
        Assert.All(rig.Frames, f => Assert.True(f.AverageBrightness > 0.2f));
        rig.Phone.LensCovered = true;
        rig.Frames.Clear();
        rig.Step(5);
        Assert.Equal(5, rig.Frames.Count);
        // Covered frames report the configured brightness itself, so the comparison needs no
        // tolerance.
        Assert.All(rig.Frames, f => Assert.Equal(rig.Settings.CoveredBrightness, f.AverageBrightness));
        Assert.All(rig.Frames, f => Assert.Equal(CameraFacingDirection.World, f.Facing));
    }

    [Fact]
    public void Reset_forgets_the_room_and_initializes_again()
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        rig.WalkAroundBox(2);
        Assert.NotNull(rig.FloorPlane());
        // The identifier is saved before the reset, because the plane goes away with it and the
        // floor found later must carry a new one.
        var oldFloor = rig.FloorPlane()!.trackableId;

        rig.Session.Reset();
        rig.Step();
        Assert.Equal(ARSessionState.SessionInitializing, rig.State);
        Assert.Empty(rig.Planes.trackables);
        Assert.Empty(rig.Images.trackables);
        // One step after the reset the counter reads 1, so it started over and the first scan ran
        // at once. A scan gives at most one point per cell of its column and row grid, which
        // bounds the count below.
        Assert.Equal(1, rig.Device.ScanCount);
        Assert.InRange(rig.Device.FeaturePoints.Count, 1, rig.Settings.ScanColumns * rig.Settings.ScanRows);

        rig.BringToTracking();
        rig.WalkAroundBox(2);
        Assert.NotEqual(oldFloor, rig.FloorPlane()!.trackableId);
    }

    [Fact]
    public void Pausing_and_resuming_needs_the_phone_held_still_to_track_again()
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        rig.Session.Enabled = false;
        rig.Step();
        Assert.Equal(ARSessionState.Ready, rig.State);
        rig.Session.Enabled = true;
        rig.Step();
        Assert.Equal(ARSessionState.SessionInitializing, rig.State);
        // The phone does not move here, yet tracking returns within a second. A first start held
        // still does not get there, so resuming behaves like recovery and not like a new
        // initialization.
        Assert.True(rig.Host.StepUntil(() => rig.State == ARSessionState.SessionTracking, 1.0));
    }
}
