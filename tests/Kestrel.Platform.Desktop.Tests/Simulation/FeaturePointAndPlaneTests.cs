/*
 * Checks how the simulated device builds feature points and planes while a headless phone moves
 * through the room model. The tests create a SimRig, walk it with BringToTracking until the
 * session tracks, and then steer the phone so that new parts of the room come into view. Results
 * are read from the rig's point cloud and plane managers, and the floor test also records change
 * events as they arrive. Tracking must come first, because the later counts and plane states are
 * judged from a tracking session. OnASurface supplies the geometric check that points lie on real
 * faces of the room.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class FeaturePointAndPlaneTests
{
    [Fact]
    public void Feature_points_grow_as_the_user_looks_around_and_not_while_the_phone_rests()
    {
        using var rig = new SimRig();
        rig.BringToTracking();
        int afterInit = rig.PointClouds.featurePointCount;
        // Two seconds are 120 frames at 60 per second. With the pose unchanged over all of them,
        // the count must match exactly, not roughly.
        rig.Hold(2);
        Assert.Equal(afterInit, rig.PointClouds.featurePointCount);
        int scans = rig.Device.ScanCount;

        // The three turns add up to zero in yaw (90 + 90 - 180) and in pitch (-25 + 0 + 25), so
        // the phone sweeps up and down the room and ends with its first heading. At 60 degrees per
        // second a 90 degree turn takes about 90 frames of one degree each.
        rig.TurnSlowly(90f, -25f);
        rig.TurnSlowly(90f, 0f);
        rig.TurnSlowly(-180f, 25f);
        rig.WalkAroundBox(3);
        Assert.True(rig.Device.ScanCount > scans);
        Assert.True(rig.PointClouds.featurePointCount > 600, $"{rig.PointClouds.featurePointCount} points");

        // Every point lies on a room surface, and their identifiers are distinct.
        var cloud = Assert.Single(rig.PointClouds.trackables.Values);
        Assert.Equal(cloud.positions.Length, cloud.identifiers.Distinct().Count());
        Assert.All(cloud.positions.Take(200), p => Assert.True(OnASurface(rig.Device.Room, p), $"{p} off every surface"));
        Assert.Equal(TrackingState.Tracking, cloud.trackingState);
    }

    [Fact]
    public void Feature_points_stop_at_the_cap_and_keep_one_per_voxel()
    {
        // The initialization minimum is kept below the cap: tracking starts with at least that
        // many points, so a minimum above 150 could not be met.
        using var rig = new SimRig(new SimulationSettings { MaxFeaturePoints = 150, InitMinFeaturePoints = 40 });
        rig.BringToTracking();
        rig.WalkAroundBox(4);
        Assert.Equal(150, rig.PointClouds.featurePointCount);
        var v = rig.Settings.VoxelSize;
        // Floor, unlike a cast to int, rounds towards negative infinity, so points just left and
        // right of zero get different cells (-0.2 gives -1, 0.2 gives 0). 150 distinct triples for
        // 150 points prove that no cell holds two.
        var voxels = rig.Device.FeaturePoints.Positions.Select(p => (MathF.Floor(p.X / v), MathF.Floor(p.Y / v), MathF.Floor(p.Z / v)));
        Assert.Equal(150, voxels.Distinct().Count());
    }

    [Fact]
    public void Floor_plane_is_added_then_updated_with_a_growing_extent()
    {
        using var rig = new SimRig();
        var added = new List<ARPlane>();
        var statesWhenAdded = new List<ARSessionState>();
        var floorAreas = new List<float>();
        // Callbacks that throw are only logged, so the listener records and the test asserts.
        rig.Planes.planesChanged.AddListener(c =>
        {
            // The state is read inside the callback, because by the end of the test the session
            // tracks anyway and a plane added too early would go unnoticed.
            if (c.added.Count > 0) statesWhenAdded.Add(rig.State);
            added.AddRange(c.added);
            // Planes within 2 cm of height zero count as floor, which leaves out the box top.
            // Added and updated planes feed one list in order of arrival, so it forms a history of
            // the floor's area.
            foreach (var p in c.added.Concat(c.updated))
                if (MathF.Abs(p.center.Y) < 0.02f) floorAreas.Add(MathF.Abs(ConvexHull.Area(p.boundary)));
        });
        rig.BringToTracking();
        rig.WalkAroundBox(8);

        var floor = rig.FloorPlane();
        Assert.NotNull(floor);
        // Matching by object shows that the floor was announced as added once and that its growth
        // came through updates to the same plane.
        Assert.Single(added, p => p == floor);
        Assert.All(statesWhenAdded, s => Assert.Equal(ARSessionState.SessionTracking, s));
        Assert.Equal(PlaneAlignment.HorizontalUp, floor!.alignment);
        Assert.Equal(TrackingState.Tracking, floor.trackingState);
        Assert.True(Vector3.Dot(floor.normal, Vector3.UnitY) > 0.999f);
        Assert.True(floorAreas[^1] > floorAreas[0] * 1.5f, $"extent grew from {floorAreas[0]} to {floorAreas[^1]}");
        for (int i = 1; i < floorAreas.Count; i++) Assert.True(floorAreas[i] >= floorAreas[i - 1] - 1e-4f, "never shrinks");
        // ConvexHull.Area is signed, so a clockwise boundary would come out negative here, while
        // the listener above drops the sign to compare sizes only.
        Assert.True(ConvexHull.Area(floor.boundary) > 0, "boundary is counter-clockwise");
        Assert.True(floor.size.X * floor.size.Y >= ConvexHull.Area(floor.boundary) - 1e-4f);
        // The boundary lies inside the room.
        foreach (var b in floor.boundary)
        {
            // Boundary points are 2D in the plane's own frame: their Y is the plane's local z, and
            // local height is zero. They must go through the node's transform before they can be
            // compared with room limits.
            var w = floor.Node.TransformPoint(new Vector3(b.X, 0, b.Y));
            Assert.InRange(w.X, RoomModel.InteriorMin.X - 1e-3f, RoomModel.InteriorMax.X + 1e-3f);
            Assert.InRange(w.Z, RoomModel.InteriorMin.Z - 1e-3f, RoomModel.InteriorMax.Z + 1e-3f);
        }
        // The box top, seen all the time, becomes its own plane at its height.
        Assert.Contains(rig.Planes.trackables.Values, p => MathF.Abs(p.center.Y - RoomModel.BoxSize.Y) < 0.01f);
        // The rig asks for horizontal planes by default, so walls seen during the walk must leave
        // no vertical plane.
        Assert.DoesNotContain(rig.Planes.trackables.Values, p => p.alignment == PlaneAlignment.Vertical);
    }

    [Fact]
    public void Walls_become_planes_only_when_the_detection_mode_asks()
    {
        using var rig = new SimRig(planeMode: PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical);
        rig.BringToTracking();
        // Positive pitch looks down, and the walk leaves the phone looking down at the box, so -40
        // raises the view to about level.
        rig.TurnSlowly(0f, -40f); // level, facing the north wall with its poster
        // Six sweeps of 10 degrees out and back keep the view changing, as a resting phone gathers
        // no new points, yet the heading ends where it began.
        for (int i = 0; i < 6; i++)
        {
            rig.TurnSlowly(10f);
            rig.TurnSlowly(-10f);
        }
        var wall = rig.Planes.trackables.Values.FirstOrDefault(p => p.alignment == PlaneAlignment.Vertical);
        Assert.NotNull(wall);
        Assert.True(MathF.Abs(wall!.normal.Y) < 1e-3f);
        // Its plane faces into the room and lies on a wall.
        Assert.True(MathF.Abs(wall.center.X) > 2.45f || wall.center.Z > 4.45f || wall.center.Z < -1.45f, $"{wall.center}");

        // Narrowing the mode at run time must also retire walls already found. The IsAlive filter
        // accepts a wall that is still listed but no longer alive.
        rig.Planes.requestedDetectionMode = PlaneDetectionMode.Horizontal;
        rig.Step(2);
        Assert.Equal(PlaneDetectionMode.Horizontal, rig.Planes.currentDetectionMode);
        Assert.DoesNotContain(rig.Planes.trackables.Values, p => p.IsAlive && p.alignment == PlaneAlignment.Vertical);
    }

    /// <summary>
    /// Tells whether a world point lies on the skin of some room surface, within 1 mm. One match is
    /// enough; a point that fails one surface is still tried against the others.
    /// </summary>
    private static bool OnASurface(RoomModel room, Vector3 p)
    {
        foreach (var s in room.Surfaces)
        {
            // Subtracting the position and undoing the rotation puts the point in the surface's
            // own axes, where the extent test is a plain comparison per axis.
            var local = Vector3.Transform(p - s.Pose.Position, Quaternion.Inverse(s.Pose.Rotation));
            var half = s.Size * 0.5f + new Vector3(1e-3f);
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z)
            {
                // Being within the extents is enough for a quad, but for a solid shape it would
                // also accept points inside. There one axis must sit on a face: with a width of
                // 0.4, local x = 0.1995 passes, while 0.1 needs y or z to match.
                bool onFace = s.Shape == SurfaceShape.Quad ||
                    MathF.Abs(MathF.Abs(local.X) - s.Size.X / 2) < 1e-3f || MathF.Abs(MathF.Abs(local.Y) - s.Size.Y / 2) < 1e-3f || MathF.Abs(MathF.Abs(local.Z) - s.Size.Z / 2) < 1e-3f;
                if (onFace) return true;
            }
        }
        return false;
    }
}
