/*
 * Assembles a main scene by hand on top of a ContentSceneRig, which owns the host and the scripted
 * AR device. The rig calls Assemble while it loads the main scene, and that fills the node and
 * component fields before the constructor returns. Tests then step Host, load and unload content
 * through Loader, and reach the AR components with Service. Disposing the fixture disposes the rig
 * and with it the host.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;
using Kestrel.TestKit;
using System.Numerics;

namespace Kestrel.Shell.Tests;

/// <summary>
/// A main scene laid out like the application's: the link node with the scene data and the
/// clean-up manager, the AR session, the session origin with its services, camera and
/// "Trackables", and the loader UI. Content scenes are registered by each test.
/// </summary>
public sealed class MainSceneFixture : IDisposable
{
    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public ScriptedARProvider Device => Rig.Scripted;
    /// <summary>
    /// These start as null! because Assemble sets them during the constructor, not an initializer.
    /// </summary>
    public Node Link = null!, Session = null!, Origin = null!, Camera = null!, Trackables = null!;
    public Node LoadButton = null!, UnloadButton = null!;
    public MainSceneManager Cleaner = null!;
    public ARSceneManager Loader = null!;
    public Node MainImageTemplate = null!;

    public MainSceneFixture(bool automaticLoad = false, Action<Scene>? content = null)
    {
        // Assemble runs inside the rig's constructor, before Rig is assigned, so it must not touch
        // Rig, Host or Device.
        Rig = new ContentSceneRig(content: content, mainScene: _ => Assemble(automaticLoad));
    }

    private void Assemble(bool automaticLoad)
    {
        MainImageTemplate = Node.CreateTemplate("Main Tracked Image");

        Session = new Node("AR Session");
        Session.AddComponent<ARSession>();
        Session.AddComponent<ARInputManager>();

        Origin = new Node("AR Session Origin");
        Trackables = new Node(ARSessionOrigin.TrackablesName, Origin);
        Camera = new Node("AR Camera", Origin) { Tag = Platform.Rendering.Camera.MainCameraTag };
        var cam = Camera.AddComponent<Camera>();
        Camera.AddComponent<PhysicsRaycaster>();
        Camera.AddComponent<ARPoseDriver>();
        Camera.AddComponent<Platform.AR.ARCameraManager>();
        // The origin receives the camera in its set-up callback, so the camera component has to be
        // created first.
        Origin.AddComponent<ARSessionOrigin>(o => o.camera = cam);
        Origin.AddComponent<ARTrackedImageManager>(m => m.template = MainImageTemplate);
        Origin.AddComponent<ARAnchorManager>();
        Origin.AddComponent<ARFaceManager>();
        Origin.AddComponent<ARPointCloudManager>();
        Origin.AddComponent<ARPlaneManager>();
        Origin.AddComponent<ARRaycastManager>();

        // The node's name comes from AccessSceneData's own constant, and its SceneData carries the
        // session and origin, which must therefore exist by now.
        Link = new Node(AccessSceneData.SCENELINK_NAME);
        Link.AddComponent<SceneData>(d => { d.arSession = Session; d.arSessionOrigin = Origin; });
        Cleaner = Link.AddComponent<MainSceneManager>();

        var ui = new Node("Loader UI");
        LoadButton = new Node("Load Button", ui);
        UnloadButton = new Node("Unload Button", ui);
        UnloadButton.SetActive(false);
        Loader = ui.AddComponent<ARSceneManager>(m =>
        {
            m.loadButton = LoadButton;
            m.unloadButton = UnloadButton;
            m.automaticLoad = automaticLoad;
            // Scene removal is wired to the clean-up manager here; Cleaner is read when this line
            // runs, so it must be created before the loader.
            m.onSceneRemove.AddPersistentListener(Cleaner, c => c.OnSceneUnload());
        });
    }


    /// <summary>
    /// Looks on the origin, then the camera, then the session node, without searching children. The
    /// result is null when none of them has the component, despite the non-null return type.
    /// </summary>
    public T Service<T>() where T : Component => Origin.GetComponent<T>() ?? Camera.GetComponent<T>() ?? Session.GetComponent<T>()!;

    /// <summary>Reports one tracked image and steps until its node exists under "Trackables".</summary>
    public ARTrackedImage TrackImage(string name = "box")
    {
        var images = Service<ARTrackedImageManager>();
        images.Enabled = true;
        Device.ImageList.Add(new SensedImage(Device.NewId(), name, new Pose(new Vector3(0, 0, 1), Quaternion.Identity),
            new Vector2(0.2f, 0.15f), TrackingState.Tracking));
        // The wait ends once anything is tracked, so the returned first value is the new image
        // provided that none was tracked before.
        Assert.True(Host.StepUntil(() => images.trackableCount > 0, 1));
        return images.trackables.Values.First();
    }

    public void Dispose() => Rig.Dispose();
}
