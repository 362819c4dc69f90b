/*
 * Loads content holding an ARFeaturesSupport component on a scripted device and records what it
 * announces about face tracking. The answer goes to a list, to the camera switch button and to the
 * log, and must come once, and only when the session becomes ready.
 */
using Kestrel.Carving.Tests.Tracking;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Tests.Session;

public class FaceTrackingSupportTests
{
    /// <summary>
    /// Null capabilities stand for a device without face tracking. The other row mixes true and
    /// false, so most mix-ups between flags would change the expected log line.
    /// </summary>
    public static TheoryData<FaceTrackingCapabilities?, bool, string> Devices => new()
    {
        { null, false, "Face Tracking is not supported." },
        {
            new FaceTrackingCapabilities(false, true, true, false, true), true,
            "Face Tracking is supported, supportsEyeTracking: False, supportsFacePose: True, supportsFaceMeshNormals: True, supportsFaceMeshUVs: False, supportsFaceMeshVerticesAndIndices: True"
        },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_camera_switch_button_is_shown_only_with_face_tracking_once_the_session_is_ready(
        FaceTrackingCapabilities? capabilities, bool supported, string line)
    {
        var answers = new List<bool>();
        // The build callback assigns the button while the rig is being constructed, so it is set
        // before the first use below.
        Node button = null!;
        using var rig = new CarvingRig(root =>
        {
            button = new Node("Camera Switch Button", root);
            root.AddComponent<ARFeaturesSupport>(f =>
            {
                f.onFaceTrackingSupport.AddPersistentListener(answers.Add);
                f.onFaceTrackingSupport.AddPersistentListener(button.SetActive);
            });
        }, device: d => d.FaceCapabilities = capabilities);
        rig.Host.StepFrames(3);
        // Comparing the whole list also proves that the answer was given only once in three
        // frames.
        Assert.Equal([supported], answers);
        Assert.Equal(supported, button.ActiveSelf);
        Assert.Single(rig.Host.LogSink.Lines, l => l.EndsWith(line));
    }

    [Fact]
    public void Nothing_is_decided_while_the_session_is_not_ready()
    {
        var answers = new List<bool>();
        using var rig = new CarvingRig(root => root.AddComponent<ARFeaturesSupport>(f => f.onFaceTrackingSupport.AddPersistentListener(answers.Add)),
            device: d => d.Availability = ARSessionState.Unsupported);
        rig.Host.StepSeconds(1);
        // This confirms the session settled as unsupported, so the empty list is not just a
        // session still starting up.
        Assert.Equal(ARSessionState.Unsupported, rig.Service<ARSession>().state);
        Assert.Empty(answers);
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Contains("Face Tracking"));
    }
}
