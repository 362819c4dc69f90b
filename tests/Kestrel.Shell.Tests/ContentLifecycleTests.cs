/*
 * Follows content through its whole life in the main scene: loading, borrowing the session's
 * services, leaving nodes behind, unloading and the clean-up after it. The loader adds and removes
 * the "Content" scene; about a second after an unload the cleaner compares the node tree with its
 * start-up snapshot and destroys what does not belong. The tests step the host to just before and
 * just after such delays. Each first steps one frame so that the main scene has started, and nodes
 * made after that are new to the snapshot.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;

namespace Kestrel.Shell.Tests;

public class ContentLifecycleTests
{
    /// <summary>Content that creates nodes in the main scene, as experiences do.</summary>
    private sealed class LeavesNodesBehind : Component
    {
        /// <summary>
        /// Needs AccessSceneData on the same node, with its references filled in by the time Start
        /// runs. Two nodes are created at once; the third is made only when a tracked image is
        /// reported, as a child of that image's node.
        /// </summary>
        protected override void Start()
        {
            var access = GetComponent<AccessSceneData>()!;
            _ = new Node("Left At Root");
            _ = new Node("Camera Attachment", access.arCamera!.Node);
            access.arTrackedImageManagerScript!.trackedImagesChanged.AddListener(changes =>
            {
                foreach (var added in changes.added) _ = new Node("Image Attachment", added.Node);
            });
        }
    }

    /// <summary>
    /// The cleaner logs one such line for each node it picks out, so the number of lines tells how
    /// many were destroyed.
    /// </summary>
    private static int DestroyingLines(MainSceneFixture f) => f.Host.LogSink.Lines.Count(l => l.Contains("Destroying: "));

    /// <summary>
    /// Covers the full round with every configuration component active. Each is given a setting to
    /// impose where it has one, so the values seen during the content and after it can be told
    /// apart.
    /// </summary>
    [Fact]
    public void Content_left_behind_is_destroyed_a_second_after_unload_and_the_session_is_restored()
    {
        Node? rootLeft = null, cameraChild = null, imageChild = null;
        ARTrackedImage? image = null;
        MainSceneFixture f = null!;
        var contentImageTemplate = (Node?)null;
        f = new MainSceneFixture(automaticLoad: true, content: _ =>
        {
            contentImageTemplate = Node.CreateTemplate("Content Tracked Image");
            var access = new Node("Session Access");
            access.AddComponent<AccessSceneData>();
            access.AddComponent<ARSessionManager>(m => m.trackingMode = TrackingMode.RotationOnly);
            access.AddComponent<ContentAnchorManager>(m => m.activeOnLoad = true);
            access.AddComponent<ContentFaceManager>(m => { m.activeOnLoad = true; m.maxFaceCount = 3; });
            access.AddComponent<ContentPlaneManager>(m => { m.activeOnLoad = true; m.detectionMode = PlaneDetectionMode.Vertical; });
            access.AddComponent<ContentPointCloudManager>(m => m.activeOnLoad = true);
            access.AddComponent<ContentRaycastManager>(m => m.activeOnLoad = true);
            access.AddComponent<ContentPhysicsRaycastManager>(m => { m.activeOnLoad = true; m.raycastLayermask = 1 << Layers.User; });
            access.AddComponent<ImageTargetLibraryManager>(m =>
            {
                m.activeOnLoad = true;
                m.maxNumberOfMovingImages = 2;
                m.trackedImageTemplate = contentImageTemplate;
                m.contentImageLibrary = new ReferenceImageLibrary { images = { new ReferenceImage { name = "box", size = new(0.2f, 0.15f) } } };
            });
            access.AddComponent<kestrel.helpers.ARCameraManager>(m => m.cameraMask = 1 << Layers.User);
            access.AddComponent<LeavesNodesBehind>();
        });
        using var _ = f;
        var session = f.Service<ARSession>();
        var camera = f.Service<Camera>();
        var images = f.Service<ARTrackedImageManager>();
        var planes = f.Service<ARPlaneManager>();
        var faces = f.Service<ARFaceManager>();
        var raycaster = f.Service<Kestrel.Platform.Input.PhysicsRaycaster>();
        f.Host.Step();
        // Read after start-up and before the content arrives, then compared as one value after the
        // unload. Settings of the image manager are not in it and are checked one by one.
        var before = (session.attemptUpdate, session.matchFrameRateRequested, session.requestedTrackingMode,
            camera.cullingMask, raycaster.eventMask, planes.requestedDetectionMode, planes.template, faces.requestedMaximumFaceCount);
        // Made after start-up and so unknown to the snapshot; it has to survive with its child
        // because of the tag alone.
        var trackableTagged = new Node("Kept Trackable") { Tag = "Trackable" };
        var underTagged = new Node("Under Kept Trackable", trackableTagged);

        // Together with the next wait this places the automatic load about one second after start:
        // not there after 0.9 seconds, there within 0.3 more.
        f.Host.StepSeconds(0.9);
        Assert.False(f.Host.Scenes.IsLoaded("Content"));
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.IsLoaded("Content"), 0.3));
        Assert.Equal(TrackingMode.RotationOnly, session.requestedTrackingMode);
        Assert.Equal(1 << Layers.User, camera.cullingMask);
        Assert.Same(contentImageTemplate, images.template);
        Assert.True(f.UnloadButton.ActiveSelf);

        // The image arrives while the content is loaded, so the handler added in LeavesNodesBehind
        // hangs its attachment on it.
        image = f.TrackImage();
        f.Host.Step();
        rootLeft = f.Host.Scenes.FindNode("Left At Root");
        cameraChild = f.Camera.Find("Camera Attachment");
        imageChild = image.Node.Find("Image Attachment");
        Assert.NotNull(rootLeft);
        Assert.NotNull(cameraChild);
        Assert.NotNull(imageChild);
        // The node belongs to the main scene, so unloading "Content" does not take it away; only
        // the clean-up can.
        Assert.Same(f.Host.Scenes.GetLoadedScene("Main"), rootLeft.Scene);

        f.Loader.UnloadAddedScene();
        Assert.True(f.Host.StepUntil(() => !f.Host.Scenes.IsLoaded("Content"), 0.5));
        Assert.Equal(before, (session.attemptUpdate, session.matchFrameRateRequested, session.requestedTrackingMode,
            camera.cullingMask, raycaster.eventMask, planes.requestedDetectionMode, planes.template, faces.requestedMaximumFaceCount));
        Assert.False(planes.Enabled);
        Assert.Null(images.referenceLibrary);
        Assert.Null(images.template); // the library manager puts back its content-data default, here none
        // The content had asked for 2.
        Assert.Equal(1, images.requestedMaxNumberOfMovingImages);

        // 0.9 seconds after the unload the nodes must still live; at 1.1 the clean-up must have
        // run.
        f.Host.StepSeconds(0.9);
        Assert.True(rootLeft.IsAlive && cameraChild.IsAlive && imageChild.IsAlive);
        f.Host.StepSeconds(0.2);

        Assert.False(rootLeft.IsAlive);
        Assert.False(cameraChild.IsAlive);
        Assert.False(imageChild.IsAlive);
        // The tracked image also came after start-up but stays, while the attachment which the
        // content hung on it goes.
        Assert.True(f.Camera.IsAlive && image.Node.IsAlive && f.Trackables.IsAlive);
        Assert.True(trackableTagged.IsAlive && underTagged.IsAlive);
        var destroying = f.Host.LogSink.Lines.Where(l => l.Contains("Destroying: ")).ToList();
        // Exactly three lines, so the clean-up touched nothing beyond the nodes left behind.
        Assert.Equal(3, destroying.Count);
        Assert.Contains(destroying, l => l.EndsWith("Destroying: Left At Root"));
        Assert.Contains(destroying, l => l.EndsWith("Destroying: Camera Attachment"));
        Assert.Contains(destroying, l => l.EndsWith("Destroying: Image Attachment"));
        Assert.True(f.LoadButton.ActiveSelf);
        Assert.Empty(f.Host.LogSink.Errors);
    }

    [Fact]
    public void Clean_up_compares_structure_only_and_keeps_comparing_against_the_start_up_snapshot()
    {
        using var f = new MainSceneFixture(content: _ => new Node("Content Root"));
        var ui = f.LoadButton.Parent!;
        f.Host.Step();
        // Changed components, flags and transforms are not anomalies; a re-parented node is.
        f.LoadButton.SetActive(false);
        f.Session.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        // The session is now in a place the snapshot does not have for it, which is why it is
        // destroyed below. The move to (1, 2, 3) would not have been a reason.
        f.Session.SetParent(ui);

        f.Loader.UnloadAddedScene(); // refused: nothing is loaded, yet clean-up still runs
        f.Host.StepSeconds(1.1);
        Assert.Contains(f.Host.LogSink.Errors, l => l.EndsWith("UnloadScene::ERROR:Trying to unload a scene that isn't loaded"));
        Assert.False(f.Session.IsAlive);
        Assert.True(ui.IsAlive && f.LoadButton.IsAlive);
        // Only the session's line: its new parent and the deactivated button are spared, though
        // both have changed.
        Assert.Equal(1, DestroyingLines(f));

        // Second round: the start-up snapshot still holds; nothing new means nothing destroyed.
        f.Loader.LoadAddedScene();
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.IsLoaded("Content"), 0.5));
        f.Loader.UnloadAddedScene();
        f.Host.StepSeconds(1.2);
        // The destroyed session is now missing compared with the snapshot, and the count stays at
        // one: the clean-up acts on nodes that are extra, not on those that are absent.
        Assert.Equal(1, DestroyingLines(f));
        // The two working lists are emptied after a clean-up, while the start-up list is kept for
        // the next one.
        Assert.Empty(f.Cleaner.anomalies);
        Assert.Empty(f.Cleaner.currentObjects);
        Assert.NotEmpty(f.Cleaner.defaultObjects);
    }

    /// <summary>
    /// The stray node is made after start-up, so an enabled cleaner would destroy it after a
    /// second. OnSceneUnload is called directly, without a loader, and 1.5 seconds leave time for
    /// the delay.
    /// </summary>
    [Fact]
    public void Disabled_manager_does_not_clean_up()
    {
        using var f = new MainSceneFixture();
        f.Host.Step();
        var stray = new Node("Stray");
        f.Cleaner.Enabled = false;
        f.Cleaner.OnSceneUnload();
        f.Host.StepSeconds(1.5);
        Assert.True(stray.IsAlive);
        Assert.Equal(0, DestroyingLines(f));
    }

    [Fact]
    public void Loading_refusals_and_missing_scenes()
    {
        using var f = new MainSceneFixture(content: _ => { });
        f.Host.Step();
        int added = 0;
        f.Loader.onSceneAdd.AddListener(() => added++);

        f.Loader.LoadAddedScene();
        Assert.False(f.LoadButton.ActiveSelf);
        // The button is hidden within the call itself, but the callback waits until the scene is
        // there.
        Assert.Equal(0, added);
        Assert.True(f.Host.StepUntil(() => added == 1, 0.5));
        Assert.True(f.UnloadButton.ActiveSelf);

        f.Loader.LoadAddedScene(); // already loaded: error, no callback, load button stays hidden
        f.Host.StepFrames(3);
        Assert.Equal(1, added);
        Assert.False(f.LoadButton.ActiveSelf);
        Assert.Contains(f.Host.LogSink.Errors, l => l.EndsWith("LoadScene::ERROR:Trying to load a scene that is loaded"));

        // A scene that is not installed answers at once.
        f.Loader.sceneName = "Missing";
        f.Loader.LoadAddedScene();
        // No frame is stepped in between, so the callback ran inside LoadAddedScene. "Content" is
        // still loaded, which does not block a request for another scene name.
        Assert.Equal(2, added);
    }

    [Fact]
    public void Snapshot_leaves_out_trackable_subtrees_and_entries_compare_by_live_node()
    {
        using var f = new MainSceneFixture();
        f.Host.Step();
        Assert.Equal("Trackable", f.Trackables.Tag);
        var snapshot = f.Cleaner.GetSceneData();
        var origin = snapshot.Single(e => e.sceneObject == f.Origin);
        // Trackables and the camera are both found under the origin; the tagged one is left out
        // together with all beneath it, its sibling is recorded.
        Assert.DoesNotContain(origin.children, c => c.sceneObject == f.Trackables);
        Assert.Contains(origin.children, c => c.sceneObject == f.Camera);

        var a = new SceneObjectData(f.Camera);
        var b = new SceneObjectData(f.Camera);
        // Two separately made entries are equal because they refer to the same live node.
        Assert.True(a.Equals(b));
        Node.Destroy(f.Camera);
        f.Host.Step();
        // Both entries still hold the same reference, yet once the node is destroyed they no
        // longer match. An entry for a dead node therefore cannot vouch for anything in a later
        // comparison.
        Assert.False(a.Equals(b));
    }
}
