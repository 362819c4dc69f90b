/*
 * Feeds scripted images, faces, planes and anchors to the AR managers and checks the trackables,
 * events and raycast hits that come out. A test edits the device's lists, steps the host so the
 * managers compare them with what they already track, and then reads the change events. Device
 * poses are relative to the session origin, while nodes have world poses, so several tests move
 * the origin to tell the two apart. xUnit creates the class anew for each test, so the shared rig
 * starts fresh every time.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Tests.Core;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.AR;

public sealed class ARTrackingTests : IDisposable
{
    private readonly ARRig _rig = new();
    private ScriptedARProvider Device => _rig.Provider;

    public void Dispose() => _rig.Dispose();

    private static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>
    /// The polygon is smaller than the bounds on purpose. At size 4 the point (1.5, 1.5) lies
    /// inside the square reaching to 2 on each side, but outside the diamond, where |x| + |z| may
    /// be at most 2. The raycast cases use this to tell the two hit types apart.
    /// </summary>
    private static SensedPlane Floor(TrackableId id, float y = 0, float size = 4) =>
        new(id, At(0, y, 0), new Vector2(size, size),
            [new(size / 2, 0), new(0, size / 2), new(-size / 2, 0), new(0, -size / 2)], // a diamond inside the bounds
            PlaneAlignment.HorizontalUp, TrackingState.Tracking);

    [Fact]
    public void Tracked_images_are_added_updated_and_removed_as_nodes_copied_from_the_template()
    {
        var print = new ReferenceImage { name = "Box print", size = new Vector2(0.2f, 0.2f) };
        _rig.Images.referenceLibrary = new ReferenceImageLibrary { images = { print } };
        var template = Node.CreateTemplate("Image content");
        // The child's Probe writes to the Journal when it awakes, which proves below that the copy
        // is live and not only present.
        new Node("Marker", template).AddComponent<Probe>();
        _rig.Images.template = template;
        // Shifts the session by one along x, so a pose reported at (0, 0, 2) must end up at (1, 0,
        // 2) in the world.
        _rig.Origin.Node.Position = new Vector3(1, 0, 0);
        var changes = new List<ARTrackablesChanged<ARTrackedImage>>();
        _rig.Images.trackedImagesChanged.AddListener(changes.Add);

        var id = Device.NewId();
        Device.ImageList.Add(new SensedImage(id, "Box print", At(0, 0, 2), print.size, TrackingState.Tracking));
        // A name missing from the library must be ignored; the Single below would fail if this
        // image became a trackable.
        Device.ImageList.Add(new SensedImage(Device.NewId(), "Not in the library", At(0, 0, 3), Vector2.One, TrackingState.Tracking));
        _rig.Host.Step();

        var image = Assert.Single(Assert.Single(changes).added);
        Assert.Equal(id, image.trackableId);
        Assert.Same(print, image.referenceImage);
        Assert.Equal(TrackingState.Tracking, image.trackingState);
        Assert.Equal($"ARTrackedImage {id}", image.Node.Name);
        Assert.Same(_rig.Trackables, image.Node.Parent);
        Assert.Same(_rig.Origin.Node, _rig.Trackables.Parent);
        TransformTests.AssertClose(new Vector3(1, 0, 2), image.Node.Position);
        Assert.Contains("Marker.Awake", Journal.Lines);
        Assert.NotNull(image.Node.Find("Marker"));
        // The tracked image component goes onto the copy and must leave the template untouched.
        Assert.Null(template.GetComponent<ARTrackedImage>());
        Assert.Equal(1, _rig.Images.trackableCount);

        // Keeping the same id makes this an update of the existing image; a new id would count as
        // another image.
        Device.ImageList[0] = Device.ImageList[0] with { Pose = At(0, 0.5f, 2), State = TrackingState.Limited };
        _rig.Host.Step();
        Assert.Same(image, Assert.Single(changes[1].updated));
        Assert.Empty(changes[1].added);
        Assert.Equal(TrackingState.Limited, image.trackingState);
        TransformTests.AssertClose(new Vector3(1, 0.5f, 2), image.Node.Position);

        Device.ImageList.Clear();
        _rig.Host.Step();
        Assert.Same(image, Assert.Single(changes[2].removed));
        Assert.False(image.IsAlive);
        // The node leaves the hierarchy along with its trackable.
        Assert.Equal(0, _rig.Trackables.ChildCount);

        _rig.Host.Step();
        Assert.Equal(3, changes.Count); // nothing to report, no notification
    }

    [Fact]
    public void Faces_are_reported_only_while_the_camera_faces_the_user()
    {
        var changes = new List<ARTrackablesChanged<ARFace>>();
        _rig.Faces.facesChanged.AddListener(changes.Add);
        var id = Device.NewId();
        Device.FaceList.Add(new SensedFace(id, At(0, 0, 0.4f), TrackingState.Tracking));
        // The camera still faces the world, so the face is in the device's list but not reported.
        _rig.Host.StepFrames(2);
        Assert.Empty(changes);
        Assert.Equal(CameraFacingDirection.World, _rig.CameraManager.currentFacingDirection);

        _rig.CameraManager.requestedFacingDirection = CameraFacingDirection.User;
        _rig.Host.Step();
        Assert.Equal(CameraFacingDirection.User, _rig.CameraManager.currentFacingDirection);
        var face = Assert.Single(Assert.Single(changes).added);
        Assert.Equal($"ARFace {id}", face.Node.Name);
        Assert.NotNull(_rig.Faces.descriptor);

        _rig.CameraManager.requestedFacingDirection = CameraFacingDirection.World;
        _rig.Host.Step();
        // Turning the camera back removes the face although the device still lists it.
        Assert.Same(face, Assert.Single(changes[1].removed));
    }

    [Fact]
    public void A_device_without_face_tracking_reports_no_faces_and_no_descriptor()
    {
        // Without capabilities the listed face must not get through, even with the camera facing
        // the user.
        Device.FaceCapabilities = null;
        Device.FaceList.Add(new SensedFace(Device.NewId(), At(0, 0, 0.4f), TrackingState.Tracking));
        _rig.CameraManager.requestedFacingDirection = CameraFacingDirection.User;
        _rig.Host.StepFrames(2);
        Assert.Equal(0, _rig.Faces.trackableCount);
        Assert.Null(_rig.Faces.descriptor);
        Assert.Equal(0, _rig.Faces.currentMaximumFaceCount);
    }

    [Fact]
    public void An_anchor_added_at_a_world_pose_is_announced_when_the_device_reports_it_and_removed_on_request()
    {
        // An origin that is both moved and turned makes a mix-up of world and session poses show
        // up in the checks below.
        _rig.Origin.Node.Position = new Vector3(0, 0, 5);
        _rig.Origin.Node.EulerAngles = new Vector3(0, 90, 0);
        var changes = new List<ARTrackablesChanged<ARAnchor>>();
        _rig.Anchors.anchorsChanged.AddListener(changes.Add);
        _rig.Host.Step();

        // Relative to the origin this pose is offset by (1, 0, 0) and has the same 90 degree yaw.
        // Undoing that yaw gives the session position (0, 0, 1) and the identity rotation.
        var world = new Pose(new Vector3(1, 0, 5), MathX.Euler(0, 90, 0));
        var anchor = _rig.Anchors.AddAnchor(world)!;
        // The node exists at once, but the anchor stays pending and unannounced until the device
        // reports it in the next frame.
        Assert.True(anchor.pending);
        Assert.Empty(changes);
        Assert.Same(_rig.Trackables, anchor.Node.Parent);
        TransformTests.AssertClose(world.Position, anchor.Node.Position);
        TransformTests.AssertClose(new Vector3(0, 0, 1), anchor.sessionPose.Position);
        Assert.True(MathX.Angle(Quaternion.Identity, anchor.sessionPose.Rotation) < 0.01f);

        _rig.Host.Step();
        Assert.Same(anchor, Assert.Single(Assert.Single(changes).added));
        Assert.False(anchor.pending);
        Assert.Equal(TrackingState.Tracking, anchor.trackingState);
        _rig.Host.Step();
        Assert.Same(anchor, Assert.Single(changes[1].updated));

        Assert.True(_rig.Anchors.RemoveAnchor(anchor));
        // Removal is announced during the call itself, unlike adding. The following frame must not
        // announce it again, so the count stays at three.
        Assert.Same(anchor, Assert.Single(changes[2].removed));
        _rig.Host.Step();
        Assert.DoesNotContain(Device.Anchors, a => a.Id == anchor.trackableId);
        Assert.False(anchor.IsAlive);
        Assert.Equal(3, changes.Count);
        // A second removal of the same anchor finds nothing and returns false.
        Assert.False(_rig.Anchors.RemoveAnchor(anchor));
    }

    [Fact]
    public void Anchors_attach_to_known_planes_and_are_limited_while_the_session_does_not_track()
    {
        var planeId = Device.NewId();
        Device.PlaneList.Add(Floor(planeId));
        // The plane manager learns of the plane only in a frame, and attaching needs the trackable
        // it creates.
        _rig.Host.Step();
        var plane = _rig.Planes.GetTrackable(planeId)!;

        var attached = _rig.Anchors.AttachAnchor(plane, At(0.5f, 0, 0.5f))!;
        Assert.Equal(planeId, attached.attachedPlaneId);
        Device.SessionTrackingState = ARSessionState.SessionInitializing;
        _rig.Host.Step();
        // Losing session tracking lowers the anchor's state but keeps its plane, so it recovers
        // when tracking returns.
        Assert.Equal(TrackingState.Limited, attached.trackingState);
        Assert.Equal(planeId, attached.attachedPlaneId);
        Device.SessionTrackingState = ARSessionState.SessionTracking;
        _rig.Host.Step();
        Assert.Equal(TrackingState.Tracking, attached.trackingState);

        Device.PlaneList.Clear();
        _rig.Host.Step();
        Assert.False(plane.IsAlive);
        // The plane is gone by now, so attaching returns null and logs an error instead of
        // throwing.
        Assert.Null(_rig.Anchors.AttachAnchor(plane, At(0, 0, 0)));
        Assert.Contains("ARAnchorManager::ERROR: cannot attach an anchor while anchor tracking is not running", _rig.Host.LogSink.Errors);
    }

    [Fact]
    public void Planes_are_added_updated_and_filtered_by_the_detection_mode()
    {
        var changes = new List<ARTrackablesChanged<ARPlane>>();
        _rig.Planes.planesChanged.AddListener(changes.Add);
        var floorId = Device.NewId();
        var wallId = Device.NewId();
        Device.PlaneList.Add(Floor(floorId));
        Device.PlaneList.Add(new SensedPlane(wallId, new Pose(new Vector3(0, 1, 3), MathX.Euler(-90, 0, 0)), new Vector2(3, 2), [],
            PlaneAlignment.Vertical, TrackingState.Tracking));
        _rig.Host.Step();
        // Both planes are in the device's list, but the default mode asks for horizontal ones, so
        // only the floor arrives.
        var floor = Assert.Single(Assert.Single(changes).added);
        Assert.Equal(floorId, floor.trackableId);
        TransformTests.AssertClose(Vector3.UnitY, floor.normal);
        Assert.Equal(PlaneDetectionMode.Horizontal, _rig.Planes.currentDetectionMode);

        _rig.Planes.requestedDetectionMode = PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical;
        // Resizing the floor in the same frame checks that one event can carry an added and an
        // updated plane.
        Device.PlaneList[0] = Device.PlaneList[0] with { Size = new Vector2(6, 6) };
        _rig.Host.Step();
        var wall = Assert.Single(changes[1].added);
        Assert.Equal(wallId, wall.trackableId);
        // A pitch of -90 degrees turns the plane's up axis to -Z, so the wall at z = 3 faces back
        // to the origin.
        TransformTests.AssertClose(-Vector3.UnitZ, wall.normal);
        Assert.Same(floor, Assert.Single(changes[1].updated));
        Assert.Equal(new Vector2(6, 6), floor.size);
        Assert.Equal(PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical, _rig.Planes.currentDetectionMode);
    }

    /// <summary>
    /// Cast against the floor of size 4 at height zero. A hit reports the tightest region that
    /// contains it, and a region that was not asked for gives no hit. The slanted ray runs from (0,
    /// 1, -3) to the floor's centre, so its distance is the root of 1 + 9, in world units and not
    /// in multiples of the direction. The last two rays run parallel to the floor and away from it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, TrackableType, TrackableType, float> Casts => new()
    {
        // origin, direction, asked types, expected hit type (None: no hit), distance
        { new(0, 1, 0), -Vector3.UnitY, TrackableType.Planes, TrackableType.PlaneWithinPolygon, 1f },
        { new(1.5f, 2, 1.5f), -Vector3.UnitY, TrackableType.Planes, TrackableType.PlaneWithinBounds, 2f },
        { new(1.5f, 2, 1.5f), -Vector3.UnitY, TrackableType.PlaneWithinPolygon, TrackableType.None, 0f },
        { new(5, 1, 0), -Vector3.UnitY, TrackableType.Planes, TrackableType.PlaneWithinInfinity, 1f },
        { new(5, 1, 0), -Vector3.UnitY, TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinBounds, TrackableType.None, 0f },
        { new(0, 1, -3), new(0, -1, 3), TrackableType.Planes, TrackableType.PlaneWithinPolygon, MathF.Sqrt(10) },
        { new(0, 1, 0), Vector3.UnitZ, TrackableType.Planes, TrackableType.None, 0f },
        { new(0, 1, 0), Vector3.UnitY, TrackableType.Planes, TrackableType.None, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Raycasts_hit_planes_within_polygon_bounds_or_infinity(Vector3 origin, Vector3 direction, TrackableType types, TrackableType expected, float distance)
    {
        var id = Device.NewId();
        Device.PlaneList.Add(Floor(id));
        _rig.Host.Step();

        var hits = new List<ARRaycastHit>();
        bool any = _rig.Raycasts.Raycast(new Ray(origin, direction), hits, types);
        Assert.Equal(expected != TrackableType.None, any);
        if (!any)
        {
            Assert.Empty(hits);
            return;
        }
        var hit = Assert.Single(hits);
        Assert.Equal((expected, id), (hit.hitType, hit.trackableId));
        Assert.Equal(distance, hit.distance, 1e-4f);
        // The distance must lead along the ray to the reported pose, so the two values cannot
        // disagree.
        TransformTests.AssertClose(new Ray(origin, direction).GetPoint(distance), hit.pose.Position);
        Assert.Equal(0f, hit.pose.Position.Y, 1e-5f);
    }

    [Fact]
    public void A_screen_point_raycast_uses_the_AR_camera_and_sorts_hits_nearest_first()
    {
        Device.PlaneList.Add(Floor(Device.NewId()));
        var tableId = Device.NewId();
        Device.PlaneList.Add(Floor(tableId, y: 0.5f, size: 1));
        // The camera looks straight down from 1.4. The table at 0.5 is therefore 0.9 away and the
        // floor 1.4, although the floor was added first.
        Device.CameraPose = new Pose(new Vector3(0, 1.4f, 0), MathX.Euler(90, 0, 0));
        _rig.Host.Step();
        TransformTests.AssertClose(new Vector3(0, 1.4f, 0), _rig.Camera.Node.Position);

        var hits = new List<ARRaycastHit>();
        Assert.True(_rig.Raycasts.Raycast(new Vector2(400, 300), hits));
        Assert.Equal([0.9f, 1.4f], hits.Select(h => MathF.Round(h.distance, 4)));
        Assert.Equal(tableId, hits[0].trackableId);
        Assert.Same(_rig.Planes.GetTrackable(tableId), hits[0].trackable);

        _rig.Raycasts.Enabled = false;
        Assert.False(_rig.Raycasts.Raycast(new Vector2(400, 300), hits));
        // The list still held two hits from the cast before, so a failed cast has to clear it.
        Assert.Empty(hits);
    }

    /// <summary>
    /// The order must match the array of requests in the test below, which uses the numeric value
    /// as an index.
    /// </summary>
    public enum Manager
    {
        Images,
        Faces,
        Planes,
        Anchors,
    }

    [Theory]
    [InlineData(Manager.Images)]
    [InlineData(Manager.Faces)]
    [InlineData(Manager.Planes)]
    [InlineData(Manager.Anchors)]
    public void A_disabled_manager_asks_for_nothing_and_reports_nothing(Manager which)
    {
        _rig.Images.referenceLibrary = new ReferenceImageLibrary { images = { new ReferenceImage { name = "Box print" } } };
        _rig.CameraManager.requestedFacingDirection = CameraFacingDirection.User;
        Device.ImageList.Add(new SensedImage(Device.NewId(), "Box print", At(0, 0, 1), Vector2.One, TrackingState.Tracking));
        Device.FaceList.Add(new SensedFace(Device.NewId(), At(0, 0, 0.4f), TrackingState.Tracking));
        Device.PlaneList.Add(Floor(Device.NewId()));
        // Everything is tracked before the manager is switched off, so the test covers a running
        // manager that stops and not one that never started.
        _rig.Host.Step();
        var anchor = _rig.Anchors.AddAnchor(At(0, 0, 1));
        Assert.NotNull(anchor);

        Component manager = which switch
        {
            Manager.Images => _rig.Images,
            Manager.Faces => _rig.Faces,
            Manager.Planes => _rig.Planes,
            _ => _rig.Anchors,
        };
        // Each listener counts only when its manager is the disabled one; the others may go on
        // reporting. They are added after the first frame so that its additions do not count.
        int notifications = 0;
        _rig.Images.trackedImagesChanged.AddListener(_ => notifications += which == Manager.Images ? 1 : 0);
        _rig.Faces.facesChanged.AddListener(_ => notifications += which == Manager.Faces ? 1 : 0);
        _rig.Planes.planesChanged.AddListener(_ => notifications += which == Manager.Planes ? 1 : 0);
        _rig.Anchors.anchorsChanged.AddListener(_ => notifications += which == Manager.Anchors ? 1 : 0);
        manager.Enabled = false;
        _rig.Host.StepFrames(2);

        Assert.Equal(0, notifications);
        var asked = Device.LastRequests!;
        bool[] requested = [asked.ImageTracking, asked.FaceTracking, asked.PlaneDetection, asked.Anchors];
        // Only the disabled manager's feature may be missing from the request, so switching one
        // off must not stop the others.
        for (int i = 0; i < requested.Length; i++) Assert.Equal(i != (int)which, requested[i]);
        if (which == Manager.Anchors)
        {
            // With its manager disabled, adding an anchor returns null and logs an error.
            Assert.Null(_rig.Anchors.AddAnchor(At(0, 0, 2)));
            Assert.Contains("ARAnchorManager::ERROR: cannot add an anchor while anchor tracking is not running", _rig.Host.LogSink.Errors);
        }
    }
}
