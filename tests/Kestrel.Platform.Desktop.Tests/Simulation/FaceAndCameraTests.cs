/*
 * Covers the simulated camera switch and face tracking through a SimRig with faces enabled. A test
 * requests a facing from CameraManager, advances the rig, and reads the current facing, the
 * collected Frames and the tracked faces. A request takes effect only after a switching time
 * without frames, so the checks have to let that time pass first.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class FaceAndCameraTests
{
    [Fact]
    public void Switching_to_the_front_camera_pauses_frames_then_reports_the_new_facing()
    {
        using var rig = new SimRig(faces: true);
        rig.Step(3);
        Assert.Equal(CameraFacingDirection.World, rig.CameraManager.currentFacingDirection);
        // Drops the back camera's frames, so that those counted from here on belong to the switch.
        rig.Frames.Clear();

        rig.CameraManager.requestedFacingDirection = CameraFacingDirection.User;
        // The length of the switch in steps. Looking two steps before its end and two after leaves
        // room for rounding: the 4 steps across the end may give 1 to 3 frames, and 10 more make
        // that 11 to 13.
        int switchFrames = (int)Math.Round(rig.Settings.CameraSwitchSeconds / rig.Dt);
        rig.Step(switchFrames - 2);
        Assert.Empty(rig.Frames);
        Assert.Equal(CameraFacingDirection.World, rig.CameraManager.currentFacingDirection);
        rig.Step(4);
        Assert.Equal(CameraFacingDirection.User, rig.CameraManager.currentFacingDirection);
        Assert.InRange(rig.Frames.Count, 1, 3);
        Assert.All(rig.Frames, f => Assert.Equal(CameraFacingDirection.User, f.Facing));
        rig.Step(10);
        Assert.InRange(rig.Frames.Count, 11, 13);
        // The AR camera becomes the front camera.
        Assert.True(Vector3.Dot(rig.CameraManager.Node.Forward, rig.Phone.Forward) < -0.99f);
    }

    /// <summary>
    /// FacingWorld stays on the back camera. The others request the front one, and all of them but
    /// FacingUser then take away one thing that tracking needs.
    /// </summary>
    public enum FaceCase { FacingWorld, FacingUser, HeadLeaning, UserAway, NoFaceTracking }

    [Theory]
    [InlineData(FaceCase.FacingWorld, false)]
    [InlineData(FaceCase.FacingUser, true)]
    [InlineData(FaceCase.HeadLeaning, false)]
    [InlineData(FaceCase.UserAway, false)]
    [InlineData(FaceCase.NoFaceTracking, false)]
    public void Face_is_tracked_only_facing_the_user_with_the_head_in_view(FaceCase setup, bool tracked)
    {
        using var rig = new SimRig(new SimulationSettings { FaceTracking = setup != FaceCase.NoFaceTracking }, faces: true);
        if (setup != FaceCase.FacingWorld) rig.CameraManager.requestedFacingDirection = CameraFacingDirection.User;
        if (setup == FaceCase.HeadLeaning) rig.Phone.HeadOffset = new Vector3(0.8f, 0f, 0f);
        if (setup == FaceCase.UserAway) rig.Phone.UserPresent = false;
        // Gives the switch time to finish, so that an empty result comes from the case itself and
        // not from a camera still changing over.
        rig.Hold(1.5);

        var faces = rig.Faces!;
        // Missing support shows as a null descriptor and a face limit of 0, which sets it apart
        // from a face that is merely out of view.
        Assert.Equal(setup == FaceCase.NoFaceTracking, faces.descriptor is null);
        Assert.Equal(setup == FaceCase.NoFaceTracking ? 0 : 1, faces.currentMaximumFaceCount);
        if (!tracked)
        {
            Assert.Empty(faces.trackables);
            return;
        }
        var face = Assert.Single(faces.trackables.Values);
        Assert.Equal(TrackingState.Tracking, face.trackingState);
        Assert.True(Vector3.Distance(rig.Phone.HeadPose.Position, face.Node.Position) < 1e-4f);
        // As phone face tracking reports faces: forward points into the head, away from the camera.
        Assert.True(Vector3.Dot(face.Node.Forward, rig.Phone.Forward) < -0.99f, "the face's forward points away from the phone");
        // The face-only session tracks without walking about.
        Assert.Equal(ARSessionState.SessionTracking, rig.State);

        // Leaning out of view loses the face; back in view, the same face returns.
        var id = face.trackableId;
        rig.Phone.HeadOffset = new Vector3(0.8f, 0f, 0f);
        rig.Step(2);
        Assert.Empty(faces.trackables);
        rig.Phone.HeadOffset = Vector3.Zero;
        rig.Step(2);
        Assert.Equal(id, Assert.Single(faces.trackables.Values).trackableId);
        rig.CameraManager.requestedFacingDirection = CameraFacingDirection.World;
        rig.Step(2);
        Assert.Empty(faces.trackables);
    }
}
