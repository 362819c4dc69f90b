/*
 * Builds the AR scene that tests drive through a scripted device and exposes its components as
 * properties. The constructor hands a scene callback to ContentSceneRig, and that callback creates
 * the nodes and fills the properties. Tests then act on Provider, advance Host and read the
 * managers or the recorded States. Disposing the rig ends the run and empties the shared Journal.
 */
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>
/// A headless run with a scripted device and the usual AR scene: a session, and a session
/// origin holding every tracking service with the AR camera as its child.
/// </summary>
public sealed class ARRig : IDisposable
{
    public ARRig(Action<ScriptedARProvider>? configure = null, bool withDevice = true)
    {
        Journal.Clear();
        Rig = new ContentSceneRig(frameTime: 0.1, installDevice: withDevice, configureDevice: configure, mainSceneName: "AR", mainScene: _ =>
        {
            Session = new Node("AR Session").AddComponent<ARSession>();
            // Listening starts as soon as the session component exists, so States holds the
            // changes raised from then on, in order.
            Session.stateChanged.AddListener(e => States.Add(e.state));
            var originNode = new Node("AR Session Origin");
            Origin = originNode.AddComponent<ARSessionOrigin>();
            Planes = originNode.AddComponent<ARPlaneManager>();
            Raycasts = originNode.AddComponent<ARRaycastManager>();
            Anchors = originNode.AddComponent<ARAnchorManager>();
            Images = originNode.AddComponent<ARTrackedImageManager>();
            Faces = originNode.AddComponent<ARFaceManager>();
            var cameraNode = new Node("AR Camera", originNode);
            // A fixed size of 800 by 600 pixels gives tests known screen coordinates, with the
            // centre at (400, 300).
            Camera = cameraNode.AddComponent<Camera>(c => c.SetPixelSize(800, 600));
            CameraManager = cameraNode.AddComponent<ARCameraManager>();
            cameraNode.AddComponent<ARPoseDriver>();
        });
    }

    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public ScriptedARProvider Provider => Rig.Scripted;
    public List<ARSessionState> States { get; } = new();

    /// <summary>
    /// These start as null and are set inside the scene callback, so they can be used only once
    /// that has run.
    /// </summary>
    public ARSession Session { get; private set; } = null!;
    public ARSessionOrigin Origin { get; private set; } = null!;
    public ARPlaneManager Planes { get; private set; } = null!;
    public ARRaycastManager Raycasts { get; private set; } = null!;
    public ARAnchorManager Anchors { get; private set; } = null!;
    public ARTrackedImageManager Images { get; private set; } = null!;
    public ARFaceManager Faces { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public ARCameraManager CameraManager { get; private set; } = null!;

    /// <summary>
    /// Looked up by name under the origin on each read, so the node must exist by then.
    /// </summary>
    public Node Trackables => Origin.Node.Find(ARSessionOrigin.TrackablesName)!;

    public void Dispose()
    {
        Rig.Dispose();
        // Cleared after the rig is gone, so lines written during teardown do not reach the next
        // test.
        Journal.Clear();
    }
}
