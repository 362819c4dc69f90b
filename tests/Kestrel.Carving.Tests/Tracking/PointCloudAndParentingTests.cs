/*
 * Covers two neighbours of image tracking: the point-cloud handler, which signals when enough
 * feature points are seen and controls their display, and PumpkinParenter, which hangs the pumpkin
 * under the active tracking reference. The cloud tests set point counts on the rig, step the host
 * and look at the signals or at the visualizers under Trackables. The parenting test walks one
 * pumpkin through image, root, mid-air and face anchors in sequence, so its later checks depend on
 * the pose left by the earlier ones.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Carving.Tests.Tracking;

public class PointCloudAndParentingTests
{
    /// <summary>
    /// The counts are added up before the comparison, which is strict: 6 + 4 = 10 does not pass a
    /// threshold of 10, while 6 + 5 = 11 does, just like a single cloud of 11. No clouds at all
    /// sums to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 4 }, false)] // exactly the threshold
    [InlineData(new[] { 6, 5 }, true)]
    [InlineData(new[] { 11 }, true)]
    [InlineData(new int[0], false)]
    public void The_space_counts_as_mapped_only_above_the_threshold_summed_over_clouds(int[] counts, bool mapped)
    {
        PointCloudTrackableHandler handler = null!;
        using var rig = new CarvingRig(root =>
            handler = new Node("Point Clouds", root).AddComponent<PointCloudTrackableHandler>(p => p.thresholdFeaturePointCount = 10));
        int signals = 0;
        handler.onSpaceMapped.AddListener(() => signals++);
        rig.SetPointClouds(counts);
        rig.Host.StepFrames(3);
        // Signalled at every report while above the threshold.
        Assert.Equal(mapped ? 3 : 0, signals);
    }

    [Fact]
    public void Switching_point_clouds_off_hides_their_points_and_stops_the_service()
    {
        PointCloudTrackableHandler handler = null!;
        // The cloud template must be in place before the scene loads, so that the clouds created
        // later carry a visualizer to switch off.
        using var rig = new CarvingRig(root => handler = new Node("Point Clouds", root).AddComponent<PointCloudTrackableHandler>(),
            beforeLoad: r =>
            {
                var template = Node.CreateTemplate("Cloud");
                template.AddComponent<ARPointCloudVisualizer>();
                r.Service<ARPointCloudManager>().template = template;
            });
        rig.SetPointClouds(5, 5);
        rig.Host.Step();
        var visualizers = rig.Main.Trackables.GetComponentsInChildren<ARPointCloudVisualizer>();
        Assert.Equal(2, visualizers.Count);
        Assert.All(visualizers, v => Assert.True(v.Enabled));

        handler.Enabled = false;
        Assert.All(visualizers, v => Assert.False(v.Enabled));
        Assert.False(rig.Service<ARPointCloudManager>().Enabled);
        handler.Enabled = true;
        Assert.True(rig.Service<ARPointCloudManager>().Enabled);
        // Switching on again restarts the service but does not bring the points back; they stay
        // hidden until something shows them.
        Assert.All(visualizers, v => Assert.False(v.Enabled));
        Assert.Throws<NotImplementedException>(() => handler.IsTracking());
    }

    [Fact]
    public void Hiding_the_points_reaches_clouds_that_are_switched_off()
    {
        PointCloudTrackableHandler handler = null!;
        using var rig = new CarvingRig(root => handler = new Node("Point Clouds", root).AddComponent<PointCloudTrackableHandler>(),
            beforeLoad: r =>
            {
                var template = Node.CreateTemplate("Cloud");
                template.AddComponent<ARPointCloudVisualizer>();
                r.Service<ARPointCloudManager>().template = template;
            });
        rig.SetPointClouds(5, 5);
        rig.Host.Step();
        var clouds = rig.Main.Trackables.GetComponentsInChildren<ARPointCloud>();
        // One cloud is inactive while the points are hidden and is woken before the check, so a
        // visualizer that the call had skipped would turn up here still enabled.
        clouds[0].Node.SetActive(false);
        handler.SetPointCloudVisibility(false);
        clouds[0].Node.SetActive(true);
        Assert.All(rig.Main.Trackables.GetComponentsInChildren<ARPointCloudVisualizer>(), v => Assert.False(v.Enabled));
    }

    [Fact]
    public void The_pumpkin_goes_under_the_tracked_reference_and_back_to_the_root_keeping_its_world_pose()
    {
        PumpkinParenter parenter = null!;
        ImageTrackableHandler image = null!;
        AirTrackableHandler air = null!;
        Node pumpkin = null!;
        using var rig = new CarvingRig(root =>
        {
            // The three handlers are created before the parenter because its configure callback
            // copies the references to them.
            var tracking = new Node("Tracking", root);
            image = tracking.AddComponent<ImageTrackableHandler>();
            air = tracking.AddComponent<AirTrackableHandler>();
            var face = tracking.AddComponent<FaceTrackableHandler>();
            parenter = tracking.AddComponent<PumpkinParenter>(p =>
            {
                p.imageTrackableHandler = image;
                p.airtrackableHandler = air;
                p.facetrackableHandler = face;
            });
            // An offset and a scale of 2 make the later reset to zero, identity and one visible; a
            // pumpkin already at its defaults would pass without any reset.
            pumpkin = new Node("Pumpkin Setup", root) { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2f) };
        });
        var imagePose = new Vector3(0.1f, -0.3f, 1.2f);
        rig.SeeImage(imagePose, TrackingState.Tracking);
        rig.Host.Step();

        parenter.SetParentAnchor(pumpkin, AnchorType.Image, applyDefaultTransform: true);
        Assert.Same(image.GetTrackableTransform(), pumpkin.Parent);
        Assert.Equal(Vector3.Zero, pumpkin.LocalPosition);
        Assert.Equal(Quaternion.Identity, pumpkin.LocalRotation);
        Assert.Equal(Vector3.One, pumpkin.LocalScale);
        Assert.True(Vector3.Distance(imagePose, pumpkin.Position) < 1e-5f);

        // Moves the pumpkin off the image's origin, so that keeping its world pose can be told
        // apart from snapping to the anchor or to zero.
        pumpkin.LocalPosition = new Vector3(0, 0.2f, 0);
        var world = pumpkin.Position;
        // Going back to the root keeps the world position even with applyDefaultTransform set, so
        // the default transform takes effect only where there is a reference to hang from.
        parenter.SetParentAnchor(pumpkin, AnchorType.None, applyDefaultTransform: true);
        Assert.Null(pumpkin.Parent);
        Assert.True(Vector3.Distance(world, pumpkin.Position) < 1e-5f);

        // Mid-air without an anchor and face without a face both leave it at the root.
        parenter.SetParentAnchor(pumpkin, AnchorType.MidAir, applyDefaultTransform: true);
        parenter.SetParentAnchor(pumpkin, AnchorType.Face, applyDefaultTransform: true);
        Assert.Null(pumpkin.Parent);

        // The anchor is turned by 40° and the pumpkin by another rotation, so keeping the world
        // pose needs a new local rotation as well as a new local position. The small tolerances
        // absorb float rounding in that conversion.
        air.CreateAirAnchor(new Pose(new Vector3(0, 1, 1), MathX.Euler(0, 40, 0)));
        pumpkin.Rotation = MathX.Euler(10, 20, 0);
        var rotation = pumpkin.Rotation;
        parenter.SetParentAnchor(pumpkin, AnchorType.MidAir, applyDefaultTransform: false);
        Assert.Same(air.GetTrackableTransform(), pumpkin.Parent);
        Assert.True(Vector3.Distance(world, pumpkin.Position) < 1e-5f);
        Assert.True(MathX.Angle(rotation, pumpkin.Rotation) < 0.01f);
    }
}
