/*
 * Checks when ImageTrackableHandler reports an image as found or lost, with a CarvingRig playing
 * the part of the device. A test feeds a pose and a TrackingState through SeeImage, advances the
 * host so the handler takes up the report, then reads the handler's state and the signal log. The
 * rule being pinned is lopsided: full Tracking is needed to become tracked, but afterwards Limited
 * or even None will do while the image's centre stays in the camera's view. Switching the handler
 * on or off also switches ARTrackedImageManager, and switching on discards a tracked state.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Tests.Tracking;

public class ImageTrackableHandlerTests
{
    private static readonly Vector3 Centre = new(0, 0, 1);
    // The AR camera has a 60° field of view: at 1 m the top edge of the view is tan(30°) up.
    private static readonly float Edge = MathF.Tan(60f * MathF.PI / 360f);

    /// <summary>
    /// The root callback runs inside the CarvingRig constructor, which is why handler can be used
    /// straight after it. The listeners are attached once construction is over, so the out-of-view
    /// signal raised during creation never reaches this log.
    /// </summary>
    private static (CarvingRig rig, ImageTrackableHandler handler, SignalLog log) Setup()
    {
        ImageTrackableHandler handler = null!;
        var rig = new CarvingRig(root => handler = new Node("Image Tracking", root).AddComponent<ImageTrackableHandler>());
        var log = new SignalLog();
        handler.onImageTrackableFound.AddListener(log.For("found"));
        handler.onImageTrackableOutOfView.AddListener(log.For("lost"));
        return (rig, handler, log);
    }

    [Fact]
    public void Limited_tracking_stays_tracked_while_the_centre_is_in_view_and_is_lost_once_it_leaves()
    {
        var (rig, handler, log) = Setup();
        using var _ = rig;
        var steps = new (Vector3 position, TrackingState state, ImageTrackingState expected)[]
        {
            (Centre, TrackingState.Tracking, ImageTrackingState.Tracked),
            (Centre, TrackingState.Limited, ImageTrackingState.Tracked),
            (Centre, TrackingState.None, ImageTrackingState.Tracked),
            (new Vector3(0.1f, 0.2f, 1), TrackingState.Limited, ImageTrackingState.Tracked), // moved, still on screen
            (new Vector3(3f, 0, 1), TrackingState.Limited, ImageTrackingState.NotTracked),
            (Centre, TrackingState.Limited, ImageTrackingState.NotTracked), // back in view, but not tracked by the device
            (Centre, TrackingState.Tracking, ImageTrackingState.Tracked),
        };
        foreach (var (position, state, expected) in steps)
        {
            rig.SeeImage(position, state);
            rig.Host.Step();
            Assert.Equal(expected, handler.ImageTrackableTrackingState);
        }
        // Seven reports give three entries, because signals mark changes of state and not reports.
        Assert.Equal(["found", "lost", "found"], log.Entries);
        Assert.True(handler.IsTracking());
        // Single() also proves that the repeated sightings moved one trackable instead of adding
        // new ones.
        Assert.Same(rig.Service<ARTrackedImageManager>().trackables.Values.Single().Node, handler.GetTrackableTransform());
    }

    public static TheoryData<string, Vector3, bool> Positions => new()
    {
        { "top edge", new Vector3(0, Edge, 1), false },
        { "bottom edge", new Vector3(0, -Edge, 1), false },
        { "just inside the top edge", new Vector3(0, Edge * 0.99f, 1), true },
        { "behind the camera", new Vector3(0, 0, -1), false },
        { "on the camera plane", new Vector3(0, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_limited_image_counts_as_visible_only_strictly_inside_the_view_and_in_front(string where, Vector3 position, bool staysTracked)
    {
        var (rig, handler, _) = Setup();
        using var __ = rig;
        // Full tracking has to come first, since a limited report alone cannot make the image
        // tracked and every row would then read as lost.
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        rig.SeeImage(position, TrackingState.Limited);
        rig.Host.Step();
        Assert.True(staysTracked == handler.IsTracking(), where);
        Assert.Equal(staysTracked, handler.isImageTargetVisible);
    }

    [Fact]
    public void Switching_on_while_tracked_reports_out_of_view_once_and_waits_for_a_fresh_tracking_report()
    {
        var (rig, handler, log) = Setup();
        using var _ = rig;
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        // Makes Limited the latest report, so nothing left over from the Tracking frame can mark
        // the image as found when the handler is switched on again.
        rig.SeeImage(Centre, TrackingState.Limited);
        rig.Host.Step();
        Assert.True(handler.IsTracking());

        handler.Enabled = false;
        Assert.False(rig.Service<ARTrackedImageManager>().Enabled);
        Assert.True(handler.IsTracking()); // switching off leaves the state alone
        handler.Enabled = true;
        Assert.True(rig.Service<ARTrackedImageManager>().Enabled);
        Assert.Equal(["found", "lost"], log.Entries);

        rig.Host.StepFrames(5); // still visible, still only limited: no fresh report
        Assert.False(handler.IsTracking());
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        Assert.Equal(["found", "lost", "found"], log.Entries);
    }

    [Fact]
    public void An_image_the_device_no_longer_reports_is_out_of_view_and_has_no_node()
    {
        var (rig, handler, log) = Setup();
        using var _ = rig;
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        rig.LoseImage();
        rig.Host.StepFrames(2);
        Assert.False(handler.IsTracking());
        Assert.Null(handler.GetTrackableTransform());
        Assert.Equal(["found", "lost"], log.Entries);
    }

    [Fact]
    public void Creation_drops_to_not_tracked_once_for_content_listeners_and_the_library_can_be_reassigned()
    {
        int outOfView = 0;
        var library = new ReferenceImageLibrary();
        ImageTrackableHandler handler = null!;
        // The listener is added in the configure callback, before the component finishes being
        // created, so it catches the signal that listeners added after construction miss.
        using var rig = new CarvingRig(root => handler = new Node("Image Tracking", root).AddComponent<ImageTrackableHandler>(h =>
        {
            h.contentImageLibrary = library;
            h.onImageTrackableOutOfView.AddPersistentListener(() => outOfView++);
        }));
        Assert.Equal(1, outOfView);
        Assert.Equal(ImageTrackingState.NotTracked, handler.ImageTrackableTrackingState);
        handler.ReassignImageTargetLibrary();
        Assert.Same(library, rig.Service<ARTrackedImageManager>().referenceLibrary);
    }
}
