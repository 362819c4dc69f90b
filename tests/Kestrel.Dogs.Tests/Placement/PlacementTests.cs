/*
 * Tests how a dog gets its place in the real world, first from the recognised box and then from
 * the floor. A fake device supplies images and planes, and stepping the host lets the AR managers
 * report them to the code under test. In the box stage an image tracked long enough leads to a
 * mid-air anchor, which becomes the display's target. In the floor stage FloorPlaneManager decides
 * whether a plane counts as ground, and DogPlaneAnchorManager moves an existing dog onto an anchor
 * on the plane below it.
 */
using System.Numerics;
using Kestrel.Dogs.Placement;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Tests.Support;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Dogs.Tests.Placement;

public sealed class PlacementTests : IDisposable
{
    private readonly DogRig _rig = new();
    /// <summary>
    /// The coordinates are all different and the box is turned, so a mixed-up axis would show. The
    /// height of 0.3 is what later separates the box from the floor at 0.
    /// </summary>
    private static readonly Pose BoxPose = new(new Vector3(0.1f, 0.3f, 1.2f), MathX.Euler(0f, 30f, 0f));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Uses the standard box's print name and size, so only the tracking state and the pose vary
    /// between tests.
    /// </summary>
    private SensedImage Image(TrackingState state, Pose? pose = null) =>
        new(_rig.Device.NewId(), BoxDescription.Standard.PrintName, pose ?? BoxPose, BoxDescription.Standard.PrintSize, state);

    private (ImageTargetManager Images, MidAirManager MidAir, DogAnchoringHandler Handler, DogDisplayManager Display) BoxStage()
    {
        var node = new Node("Placement", _rig.Content);
        var images = node.AddComponent<ImageTargetManager>();
        var midAir = node.AddComponent<MidAirManager>();
        var display = node.AddComponent<DogDisplayManager>();
        // The handler comes last because it is wired to the three components made before it.
        var handler = node.AddComponent<DogAnchoringHandler>(h =>
        {
            h.imageTargetManager = images;
            h.midAirManager = midAir;
            h.dogDisplayManager = display;
        });
        return (images, midAir, handler, display);
    }

    [Fact]
    public void The_box_is_seen_only_after_three_seconds_then_a_mid_air_anchor_at_its_pose_becomes_the_dog_anchor()
    {
        var (images, midAir, handler, display) = BoxStage();
        int tracked = 0, anchorSet = 0;
        images.onTracked!.AddListener(() => tracked++);
        handler.onDogAnchorSet!.AddListener(() => anchorSet++);
        // The image appears only after both listeners are attached, so no event can be missed.
        _rig.Device.ImageList.Add(Image(TrackingState.Tracking));

        // The two steps add up to 2.9 s and 3.1 s, one on each side of the three-second wait.
        _rig.Host.StepSeconds(2.9);
        Assert.Equal(0, tracked);
        Assert.Null(midAir.aRAnchor);

        _rig.Host.StepSeconds(0.2);
        Assert.Equal(1, tracked);
        // Having seen the box once, the manager switches off both itself and the platform's image
        // tracking, so the count can't rise again.
        Assert.False(images.Enabled);
        Assert.False(_rig.Main.Origin.GetComponent<ARTrackedImageManager>()!.Enabled);
        var anchor = midAir.aRAnchor!;
        Assert.True(Vector3.Distance(BoxPose.Position, anchor.Node.Position) < 1e-4f);

        // The anchor exists already; these frames let it be reported and handed to the display.
        // The count of 1 also shows that the hand-over isn't repeated on later frames.
        _rig.Host.StepFrames(5);
        Assert.Equal(1, anchorSet);
        Assert.Same(anchor.Node, display.trackedTarget);
        Assert.False(midAir.activateTrackingEvents);
        Assert.Single(_rig.Host.LogSink.Lines, l => l == "AIR Found");
    }

    [Fact]
    public void A_report_whose_first_image_is_not_tracking_yields_nothing()
    {
        var (images, _, _, _) = BoxStage();
        int tracked = 0;
        images.onTracked!.AddListener(() => tracked++);
        // The order matters: the first image of the report decides, so the tracking one behind it
        // is not considered.
        _rig.Device.ImageList.Add(Image(TrackingState.Limited));
        _rig.Device.ImageList.Add(Image(TrackingState.Tracking));

        // Longer than the three-second wait, so a count of zero can't be put down to stopping too
        // early.
        _rig.Host.StepSeconds(3.5);

        Assert.Equal(0, tracked);
    }

    [Fact]
    public void Removing_anchors_while_the_anchor_service_is_off_is_logged_and_still_done()
    {
        var (_, midAir, _, _) = BoxStage();
        midAir.CreateAirAnchor(BoxPose);
        var anchors = _rig.Main.Origin.GetComponent<ARAnchorManager>()!;
        anchors.Enabled = false;

        // Switching the service off makes this call log an error, but it has to carry on, and the
        // count is zero after the next step.
        midAir.RemoveAllUnusedAnchors();
        _rig.Host.Step();

        Assert.Contains("Trying to remove anchors from a disabled component.", _rig.Errors());
        Assert.Equal(0, anchors.trackableCount);
    }

    // ---- the floor stage ------------------------------------------------------------------------

    private static SensedPlane Plane(TrackableId id, float width, float length, float height = 0f) =>
        new(id, new Pose(new Vector3(0f, height, 1f), Quaternion.Identity), new Vector2(width, length),
            [new(-width / 2, -length / 2), new(width / 2, -length / 2), new(width / 2, length / 2), new(-width / 2, length / 2)],
            PlaneAlignment.HorizontalUp, TrackingState.Tracking);

    /// <summary>
    /// The journal records planesUpdated, and the step lets the floor manager start before a test
    /// adds planes.
    /// </summary>
    private (FloorPlaneManager Floor, List<string> Journal) FloorStage()
    {
        var node = new Node("Floor", _rig.Content);
        var floor = node.AddComponent<FloorPlaneManager>();
        var journal = new List<string>();
        floor.planesUpdated.AddListener(() => journal.Add("updated"));
        _rig.Host.Step();
        return (floor, journal);
    }

    /// <summary>
    /// The areas are 1.5 × 1.2 = 1.8 and 1.5 × 1.4 = 2.1, and only the second is above the default
    /// minimum. A plane that is too small also raises no update.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.2f, false)]
    [InlineData(1.5f, 1.4f, true)]
    public void Ground_is_a_plane_strictly_larger_than_the_minimum_area(float width, float length, bool ground)
    {
        var (floor, journal) = FloorStage();
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), width, length));
        _rig.Host.Step();

        Assert.Equal(ground, floor.FoundGround);
        Assert.Equal(ground ? ["updated"] : [], journal);
    }

    [Fact]
    public void Once_ground_is_found_small_additions_report_without_a_recheck_and_removals_recheck_silently()
    {
        var (floor, journal) = FloorStage();
        var planes = _rig.Main.Origin.GetComponent<ARPlaneManager>()!;
        // The areas are 4 and 0.25, so whether ground is found depends on the first plane alone.
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), 2f, 2f));
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), 0.5f, 0.5f, 0.4f));
        _rig.Host.Step();
        var big = planes.trackables.Values.Single(p => p.size.X > 1f);
        var small = planes.trackables.Values.Single(p => p.size.X < 1f);
        // From here on the reports are made by hand, so each holds exactly what a case needs.
        planes.Enabled = false;
        void Report(ARPlane[] added, ARPlane[] updated, ARPlane[] removed) =>
            planes.planesChanged.Invoke(new ARTrackablesChanged<ARPlane>(added, updated, removed));
        // Takes away both planes that the device reported, so the sequence starts from an empty
        // floor. The journal is cleared once the large plane has given ground again.
        Report([], [], [big, small]);
        Report([big], [], []);
        Assert.True(floor.FoundGround);
        journal.Clear();

        // Only a small plane added: ground stays found without a recheck, and the planes are reported.
        floor.minPlaneArea = 100f;
        // With the minimum at 100 no plane here could pass a recheck, so ground that stays found
        // proves that none was made.
        Report([small], [], []);
        Assert.True(floor.FoundGround);
        Assert.Equal(["updated"], journal);

        // Only a removal while ground is found: a recheck, but no report.
        floor.minPlaneArea = 2f;
        // The large plane's area of 4 passes the minimum of 2, so the recheck keeps the ground,
        // and the journal still holds just the entry from before.
        Report([], [], [small]);
        Assert.True(floor.FoundGround);
        Assert.Single(journal);

        // Removing the only large plane: no ground, and nothing reported.
        Report([], [], [big]);
        Assert.False(floor.FoundGround);
        Assert.Single(journal);
        // Without ground the normal is the zero vector, so a caller can't take it for a direction.
        Assert.Equal(Vector3.Zero, floor.PlaneNormal());
    }

    [Fact]
    public void Planes_found_before_the_floor_stage_began_count_when_it_does()
    {
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), 3f, 3f));
        // The plane is tracked and reported before the floor manager exists, and nothing new is
        // sensed later. The manager can only learn of it by reading the existing planes when it is
        // enabled.
        _rig.Host.StepFrames(2);
        var node = new Node("Floor", _rig.Content);
        var floor = node.AddComponent<FloorPlaneManager>(f => f.Enabled = false);
        _rig.Host.StepFrames(2);

        floor.Enabled = true;
        _rig.Host.Step();

        Assert.Single(floor.arPlanes);
        Assert.True(floor.FoundGround);
    }

    [Fact]
    public void With_a_world_dog_a_plane_report_anchors_it_on_the_plane_below_and_removes_earlier_anchors()
    {
        var (_, midAir, _, display) = BoxStage();
        var floorNode = new Node("Floor", _rig.Content);
        var floor = floorNode.AddComponent<FloorPlaneManager>();
        var dropper = floorNode.AddComponent<DogPlaneAnchorManager>();
        display.dogData = [new DogData { dogTemplate = DogRig.DogTemplate(), dogUIData = new DogUIData { dogName = "Rex" } }];
        // No image is sensed in this test, so the box's anchor is made by hand and then set as the
        // display's target.
        midAir.CreateAirAnchor(BoxPose);
        _rig.Host.StepFrames(3);
        display.trackedTarget = midAir.aRAnchor!.Node;
        var boxAnchor = midAir.aRAnchor;
        display.InitDogData();
        // InitDogData fills in the button action, and invoking it is what puts a dog into the
        // world, as choosing it in the menu would.
        display.dogData[0].dogUIData.buttonAction!();
        var dog = display.worldDog!;

        // The box's own top is a plane too, right under the dog's feet; the dog goes past it to the floor.
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), 0.4f, 0.3f, BoxPose.Position.Y) with { Pose = new Pose(BoxPose.Position - new Vector3(0f, 0.001f, 0f), Quaternion.Identity) });
        // This floor is centred at z = 1 and reaches 1.5 to each side, so it lies under the dog at
        // x = 0.1, z = 1.2. The other plane is 0.001 below the dog and must not be chosen.
        _rig.Device.PlaneList.Add(Plane(_rig.Device.NewId(), 3f, 3f));
        _rig.Host.Step();
        _rig.Host.Step();

        Assert.Same(dog, dropper.selectedDogController);
        // The old anchor goes once the dog has left it; the later count of anchors confirms that
        // just the floor's remains.
        Assert.False(boxAnchor.IsAlive);
        var floorAnchor = dog.Node.Parent!.GetComponent<ARAnchor>()!;
        Assert.Same(floorAnchor.Node, display.trackedTarget);
        // A zero local position means that the new anchor itself stands at the dog's spot, (0.1,
        // 0, 1.2), and not at the centre of the plane.
        Assert.Equal(Vector3.Zero, dog.Node.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(BoxPose.Position.X, 0f, BoxPose.Position.Z), dog.Node.Position) < 1e-3f, $"dog at {dog.Node.Position}");
        Assert.Single(_rig.Main.Origin.GetComponentsInChildren<ARAnchor>());
        Assert.True(floor.FoundGround);

        // Further reports of the same floor leave the dog on its anchor.
        _rig.Host.StepFrames(3);
        // The floor goes on being sensed, so without a check for a dog already placed, these
        // frames could anchor it again and log a second line.
        Assert.Same(floorAnchor.Node, dog.Node.Parent);
        Assert.Single(_rig.Host.LogSink.Lines, l => l.StartsWith("DogPlaneAnchorManager: dog placed"));
    }

    [Fact]
    public void Without_a_world_dog_or_a_plane_under_it_plane_reports_change_nothing()
    {
        var (_, midAir, _, display) = BoxStage();
        var floorNode = new Node("Floor", _rig.Content);
        floorNode.AddComponent<FloorPlaneManager>();
        floorNode.AddComponent<DogPlaneAnchorManager>();
        midAir.CreateAirAnchor(BoxPose);
        _rig.Host.StepFrames(3);
        var boxAnchor = midAir.aRAnchor!;

        // A large plane far to the side of the box: nothing below a dog, and no dog anyway.
        var aside = Plane(_rig.Device.NewId(), 1.6f, 1.6f) with { Pose = new Pose(new Vector3(5f, 0f, 5f), Quaternion.Identity) };
        // Its area of 2.56 is enough for ground, so size isn't what stops it. It reaches only from
        // 4.2 to 5.8 in x and z, far from the box at (0.1, 1.2).
        _rig.Device.PlaneList.Add(aside);
        _rig.Host.StepFrames(2);

        // With no dog to move, the earlier anchor must survive the plane reports, and the display
        // is given no target.
        Assert.True(boxAnchor.IsAlive);
        Assert.Null(display.trackedTarget);
    }
}
