/*
 * Tests how image, face and mid-air tracking turn into anchored and unanchored signals for the
 * pumpkin. In each chain a trackable handler follows an AR service, and an anchoring handler
 * passes its found and lost events on once it is connected through its Set...TrackingEvents
 * method. Setup builds all three chains in one content scene and writes the anchoring signals to a
 * shared log. The tests script what the device sees, step frames so the services can report it,
 * and compare the log in order. Connecting to something already tracked signals at once, without a
 * frame.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Tests.Tracking;

public class AnchoringTests
{
    private static readonly Vector3 Centre = new(0, 0, 1);

    /// <summary>
    /// Holds the components under test and the log they share. The rig's build callback fills the
    /// fields during Setup.
    /// </summary>
    private sealed class Handlers
    {
        public ImageTrackableHandler Image = null!;
        public FaceTrackableHandler Face = null!;
        public AirTrackableHandler Air = null!;
        public PumpkinImageAnchoringHandler ImageAnchoring = null!;
        public PumpkinFaceAnchoringHandler FaceAnchoring = null!;
        public PumpkinAirAnchoringHandler AirAnchoring = null!;
        public readonly SignalLog Log = new();
    }

    /// <summary>
    /// Returns a rig with its content loaded, all handlers wired and nothing connected yet. The
    /// caller has to dispose the rig.
    /// </summary>
    private static (CarvingRig, Handlers) Setup()
    {
        var h = new Handlers();
        Node faceTemplate = null!;
        var rig = new CarvingRig(root =>
        {
            var tracking = new Node("Tracking", root);
            h.Image = tracking.AddComponent<ImageTrackableHandler>();
            h.Face = tracking.AddComponent<FaceTrackableHandler>();
            h.Air = tracking.AddComponent<AirTrackableHandler>();
            var anchoring = new Node("Anchoring", root);
            // The source handler is assigned during configuration, so the anchoring handler has it
            // before the scene starts running.
            h.ImageAnchoring = anchoring.AddComponent<PumpkinImageAnchoringHandler>(a => a.imageTrackableEventHandler = h.Image);
            h.FaceAnchoring = anchoring.AddComponent<PumpkinFaceAnchoringHandler>(a => a.faceTrackableEventHandler = h.Face);
            h.AirAnchoring = anchoring.AddComponent<PumpkinAirAnchoringHandler>(a => a.airTrackableHandler = h.Air);
            // Each detected face is made from this template, as content installs it on the face service.
            faceTemplate = Node.CreateTemplate("Face");
            faceTemplate.AddComponent<FaceDetectionEventHandler>();
        });
        // The service can be reached only through the finished rig, and the template must be in
        // place before the first face is reported.
        rig.Service<ARFaceManager>().template = faceTemplate;
        h.ImageAnchoring.onImageAnchored.AddListener(h.Log.For("image anchored"));
        h.ImageAnchoring.onImageUnAnchored.AddListener(h.Log.For("image unanchored"));
        h.FaceAnchoring.onFaceAnchored.AddListener(h.Log.For("face anchored"));
        h.FaceAnchoring.onFaceUnAnchored.AddListener(h.Log.For("face unanchored"));
        h.AirAnchoring.onAirAnchored.AddListener(h.Log.For("air anchored"));
        return (rig, h);
    }

    [Fact]
    public void Connecting_while_the_image_is_tracked_signals_anchored_at_once_and_a_second_connection_does_not_double_signals()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        Assert.Empty(h.Log.Entries); // not connected yet

        // The image was found before this connection, so its event has already passed; connecting
        // has to signal the current state itself.
        h.ImageAnchoring.SetPumpkinImageTrackingEvents(true);
        Assert.Equal(["image anchored"], h.Log.Entries);
        h.Log.Clear();

        h.ImageAnchoring.SetPumpkinImageTrackingEvents(true); // the flow re-enters its wait
        // Whatever the second connection signals is discarded, because the check is about the
        // later events: a doubled listener would log each of them twice.
        h.Log.Clear();
        // Limited tracking counts as lost, although the device still reports the image.
        rig.SeeImage(new Vector3(5, 0, 1), TrackingState.Limited);
        rig.Host.Step();
        rig.SeeImage(Centre, TrackingState.Tracking);
        rig.Host.Step();
        Assert.Equal(["image unanchored", "image anchored"], h.Log.Entries);

        h.ImageAnchoring.SetPumpkinImageTrackingEvents(false);
        // Clearing after the disconnect leaves only what the lost image might still signal, which
        // must be nothing.
        h.Log.Clear();
        rig.LoseImage();
        rig.Host.StepFrames(2);
        Assert.Empty(h.Log.Entries);
    }

    [Fact]
    public void Face_found_and_lost_follow_the_device_the_face_node_and_the_handler_switch()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        // The face tests ask for the user-facing camera before a face is reported.
        rig.Service<Kestrel.Platform.AR.ARCameraManager>().requestedFacingDirection = CameraFacingDirection.User;
        h.FaceAnchoring.SetPumpkinFaceTrackingEvents(true);

        rig.SeeFace(TrackingState.Tracking);
        // The face may need more than one frame to get its node, so the test steps until it is
        // tracked, for at most 0.2 seconds.
        Assert.True(rig.Host.StepUntil(() => h.Face.IsTracking(), 0.2));
        var faceNode = h.Face.GetTrackableTransform();
        Assert.NotNull(faceNode);
        // The node made from the template must have received its face in the detection component.
        Assert.NotNull(faceNode!.GetComponent<FaceDetectionEventHandler>()?.m_Face);

        rig.SeeFace(TrackingState.Limited);
        rig.Host.Step();
        rig.SeeFace(TrackingState.Tracking);
        rig.Host.Step();
        Assert.Equal(["face anchored", "face unanchored", "face anchored"], h.Log.Entries);

        // A face whose node goes inactive is lost on the next frame although the device still tracks it.
        h.Log.Clear();
        // The device state stays at Tracking, so only the inactive node can cause the loss.
        faceNode.SetActive(false);
        rig.Host.Step();
        Assert.Equal(["face unanchored"], h.Log.Entries);
        Assert.False(h.Face.IsTracking());
    }

    [Fact]
    public void Switching_the_face_handler_off_loses_a_tracked_face_once_and_switching_it_on_resets_nothing()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        rig.Service<Kestrel.Platform.AR.ARCameraManager>().requestedFacingDirection = CameraFacingDirection.User;
        rig.SeeFace(TrackingState.Tracking);
        Assert.True(rig.Host.StepUntil(() => h.Face.IsTracking(), 0.2));
        h.FaceAnchoring.SetPumpkinFaceTrackingEvents(true);
        Assert.Equal(["face anchored"], h.Log.Entries);

        // No frame is stepped after this, so the lost signal and the reset state must come from
        // the switch itself. The face service is switched along with the handler.
        h.Face.Enabled = false;
        Assert.False(rig.Service<ARFaceManager>().Enabled);
        Assert.Equal(TrackingState.None, h.Face.newTrackingState);
        Assert.Equal(["face anchored", "face unanchored"], h.Log.Entries);
        h.Face.Enabled = true;
        Assert.True(rig.Service<ARFaceManager>().Enabled);
        // Enabling alone signals nothing; the face counts as found again only after the next
        // frame.
        Assert.Equal(["face anchored", "face unanchored"], h.Log.Entries);
        rig.Host.Step();
        Assert.Equal(["face anchored", "face unanchored", "face anchored"], h.Log.Entries); // the next report finds it again
    }

    [Fact]
    public void A_face_the_device_stops_reporting_is_lost_and_leaves_no_node()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        rig.Service<Kestrel.Platform.AR.ARCameraManager>().requestedFacingDirection = CameraFacingDirection.User;
        h.FaceAnchoring.SetPumpkinFaceTrackingEvents(true);
        rig.SeeFace(TrackingState.Tracking);
        Assert.True(rig.Host.StepUntil(() => h.Face.IsTracking(), 0.2));
        rig.LoseFace();
        rig.Host.StepFrames(3);
        Assert.False(h.Face.IsTracking());
        // Besides the lost signal, the handler must let go of the transform, since the face's node
        // is gone.
        Assert.Null(h.Face.GetTrackableTransform());
        Assert.Equal(["face anchored", "face unanchored"], h.Log.Entries);
    }

    [Fact]
    public void A_mid_air_anchor_signals_anchored_when_it_tracks_and_at_once_when_connected_to_a_tracked_one()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        var anchors = rig.Service<ARAnchorManager>();
        var pose = new Pose(new Vector3(0.2f, 1.1f, 0.8f), Quaternion.Identity);
        h.AirAnchoring.SetPumpkinAirTrackingEvents(true);
        h.Air.CreateAirAnchor(pose);
        // A new anchor is not tracked at once; the signal follows in a later frame, when the
        // service reports it.
        Assert.False(h.Air.IsTracking());
        Assert.True(rig.Host.StepUntil(() => h.Air.IsTracking(), 0.2));
        Assert.Equal(["air anchored"], h.Log.Entries);
        Assert.Equal(pose.Position, h.Air.GetTrackableTransform()!.Position);

        h.AirAnchoring.SetPumpkinAirTrackingEvents(false);
        // The anchor kept tracking while disconnected, so reconnecting signals it a second time.
        h.AirAnchoring.SetPumpkinAirTrackingEvents(true);
        Assert.Equal(["air anchored", "air anchored"], h.Log.Entries);

        // A second anchor replaces the first; the handler waits for the new one to track.
        h.Log.Clear();
        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 0.5f), Quaternion.Identity));
        // The state drops to None as soon as the anchor is replaced, so the old anchor's tracking
        // is not credited to the new one.
        Assert.Equal(TrackingState.None, h.Air.AirTrackableTrackingState);
        rig.Host.StepFrames(2);
        // Removal is checked twice: one living anchor in the service and one anchor component
        // under the trackables node.
        Assert.Single(anchors.trackables.Values, a => a.IsAlive);
        Assert.Single(rig.Main.Trackables.GetComponentsInChildren<ARAnchor>());
        Assert.True(h.Air.IsTracking());
        Assert.Equal(["air anchored"], h.Log.Entries);
    }

    [Fact]
    public void A_session_reset_drops_the_mid_air_anchor_and_switching_the_handler_off_reports_it_lost()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        int lost = 0;
        h.Air.onAirTrackableLost.AddListener(() => lost++);
        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 1), Quaternion.Identity));
        Assert.True(rig.Host.StepUntil(() => h.Air.IsTracking(), 0.2));

        // The reset removes the anchor from the session, and the handler must count this as one
        // loss over the two frames.
        rig.Service<ARSession>().Reset();
        rig.Host.StepFrames(2);
        Assert.False(h.Air.IsTracking());
        Assert.Null(h.Air.GetTrackableTransform());
        Assert.Equal(1, lost);

        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 1), Quaternion.Identity));
        Assert.True(rig.Host.StepUntil(() => h.Air.IsTracking(), 0.2));
        // Switching off reports the tracked anchor lost without a frame, which makes two losses
        // with the reset, and also disables the anchor service.
        h.Air.Enabled = false;
        Assert.Equal(TrackingState.None, h.Air.airTrackingState);
        Assert.Equal(2, lost);
        Assert.False(rig.Service<ARAnchorManager>().Enabled);
    }

    [Fact]
    public void A_new_mid_air_anchor_removes_every_earlier_one_even_a_hidden_one_and_ignores_anchors_it_does_not_hold()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        var anchors = rig.Service<ARAnchorManager>();
        // An anchor someone else made while the handler holds none changes nothing.
        var foreign = anchors.AddAnchor(new Pose(new Vector3(1, 1, 1), Quaternion.Identity))!;
        // The service reports the foreign anchor in these frames while the handler holds none,
        // which must neither change its state nor raise an exception.
        rig.Host.StepFrames(2);
        Assert.Equal(TrackingState.None, h.Air.AirTrackableTrackingState);
        Assert.DoesNotContain(rig.Host.LogSink.Errors, e => e.Contains("Exception"));

        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 1), Quaternion.Identity));
        Assert.True(rig.Host.StepUntil(() => h.Air.IsTracking(), 0.2));
        var first = h.Air.aRAnchor!;
        // Creating the handler's own anchor also removes the foreign one, so the clean-up is not
        // limited to anchors the handler made.
        Assert.False(foreign.IsAlive);
        // Hiding the node checks that the next clean-up still finds anchors whose node is
        // inactive.
        first.Node.SetActive(false);

        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 0.5f), Quaternion.Identity));
        rig.Host.StepFrames(2);
        // The list must hold exactly the handler's current anchor, so the hidden one is gone too.
        Assert.Equal([h.Air.aRAnchor!], anchors.trackables.Values.Where(a => a.IsAlive));
    }

    [Fact]
    public void After_a_session_reset_the_handler_holds_no_anchor_and_later_reports_leave_it_lost()
    {
        var (rig, h) = Setup();
        using var _ = rig;
        h.Air.CreateAirAnchor(new Pose(new Vector3(0, 1, 1), Quaternion.Identity));
        Assert.True(rig.Host.StepUntil(() => h.Air.IsTracking(), 0.2));
        rig.Service<ARSession>().Reset();
        rig.Host.StepFrames(2);
        Assert.Null(h.Air.aRAnchor);
        // This anchor makes the service report again after the reset; the handler does not hold it
        // and must not take it for its own.
        rig.Service<ARAnchorManager>().AddAnchor(new Pose(new Vector3(1, 1, 1), Quaternion.Identity));
        rig.Host.StepFrames(3);
        Assert.Equal(TrackingState.None, h.Air.AirTrackableTrackingState);
    }
}
