/*
 * Tests how content components borrow the main scene's AR services, change them, and put them
 * back. Load builds a fixture whose content scene has one node with AccessSceneData and the
 * components under test, then steps until that scene is in. The tests compare service settings
 * while the content is loaded with those after Unload or after the component is disabled. Because
 * the services belong to the main scene, they outlive the content, so anything left changed would
 * show.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Tests;

public class SessionAccessTests
{
    /// <summary>Loads a content scene holding one access node with the given components, and steps into it.</summary>
    private static (MainSceneFixture f, Node access) Load(Action<Node> add, Action<MainSceneFixture>? beforeLoad = null)
    {
        // Filled when the content scene is assembled, which happens during the stepping below, so
        // it is valid only after the load has finished.
        Node access = null!;
        var f = new MainSceneFixture(content: _ =>
        {
            access = new Node("Access");
            // AccessSceneData goes on first, so it is already on the node when the tested
            // components are added.
            access.AddComponent<AccessSceneData>();
            add(access);
        });
        // One frame lets the main scene start before beforeLoad alters it and the content arrives.
        f.Host.Step();
        beforeLoad?.Invoke(f);
        f.Loader.LoadAddedScene();
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.IsLoaded("Content"), 0.5));
        return (f, access);
    }

    private static void Unload(MainSceneFixture f)
    {
        // Unloading also takes frames, so the caller may check restored values only after this
        // wait succeeds.
        f.Loader.UnloadAddedScene();
        Assert.True(f.Host.StepUntil(() => !f.Host.Scenes.IsLoaded("Content"), 0.5));
    }

    /// <summary>
    /// Pairs a type name with the full line expected in the log. The prefix is spelled out because
    /// it need not match the type: ContentPhysicsRaycastManager reports as ContentRaycastManager.
    /// </summary>
    public static TheoryData<string, string> MissingServices => new()
    {
        { nameof(ARSessionManager), "ARSessionManager::ERROR: No access to arSessionScript" },
        { nameof(ContentAnchorManager), "ContentAnchorManager::ERROR: No access to arAnchorManagerScript" },
        { nameof(ContentFaceManager), "ContentFaceManager::ERROR: No access to arFaceManagerScript" },
        { nameof(ContentPlaneManager), "ContentPlaneManager::ERROR: No access to arPlaneManagerScript" },
        { nameof(ContentPointCloudManager), "ContentPointCloudManager::ERROR: No access to arPointCloudManagerScript" },
        { nameof(ContentRaycastManager), "ContentRaycastManager::ERROR: No access to arRaycastManagerScript" },
        { nameof(ContentPhysicsRaycastManager), "ContentRaycastManager::ERROR: No access to physicsRaycasterScript" },
        { nameof(ImageTargetLibraryManager), "ImageTargetLibraryManager::ERROR: No access to arTrackedImageManagerScript" },
        { "ARCameraManager", "ARCameraManager::ERROR: No access to arCamera" },
    };

    // Components whose table entry checks again on disable write the line twice over a load and unload.
    private static readonly HashSet<string> ChecksOnDisable =
        [nameof(ARSessionManager), nameof(ContentAnchorManager), nameof(ContentFaceManager), nameof(ContentPointCloudManager), nameof(ImageTargetLibraryManager), "ARCameraManager"];

    [Theory]
    [MemberData(nameof(MissingServices))]
    public void A_missing_service_is_reported_and_nothing_else_happens(string component, string line)
    {
        // Single throws unless exactly one type in the shell assembly has this name, so a second
        // type with the same simple name would break the test.
        var type = typeof(AccessSceneData).Assembly.GetTypes().Single(t => t.Name == component);
        var (f, _) = Load(n => n.AddComponent(type), beforeLoad: fx =>
        {
            // Strip the service (and the camera, for camera-bound ones) from the main scene.
            foreach (var c in fx.Origin.GetComponentsInChildren<Component>(includeInactive: true).Concat(fx.Session.GetComponents<Component>()))
                if (c is ARSession or ARTrackedImageManager or ARAnchorManager or ARFaceManager or ARPointCloudManager
                    or ARPlaneManager or ARRaycastManager or PhysicsRaycaster or Camera)
                    Component.Destroy(c);
            // Destruction needs a frame to take effect; without it the content could still find
            // the services that were just removed.
            fx.Host.Step();
        });
        // Load hands the fixture over to its caller, and this using declaration disposes it when
        // the test ends.
        using var _ = f;
        // The component's own line, and no other error: the rest of the content goes on unharmed.
        Assert.Single(f.Host.LogSink.Errors);
        // The end of the line is compared, which leaves room for a prefix added by the log.
        Assert.EndsWith(line, f.Host.LogSink.Errors[0]);
        Unload(f);
        // For example, ContentPlaneManager stays at 1 line after the unload, while
        // ContentAnchorManager reaches 2.
        Assert.Equal(ChecksOnDisable.Contains(component) ? 2 : 1, f.Host.LogSink.Errors.Count);
        Assert.All(f.Host.LogSink.Errors, e => Assert.EndsWith(line, e));
    }

    [Fact]
    public void Plane_manager_restores_template_and_mode_and_leaves_the_service_off()
    {
        var contentTemplate = (Node?)null;
        var (f, _) = Load(n =>
        {
            contentTemplate = Node.CreateTemplate("Wall Plane");
            n.AddComponent<ContentPlaneManager>(m => { m.activeOnLoad = true; m.planeTemplate = contentTemplate; m.detectionMode = PlaneDetectionMode.Vertical; });
        });
        using var _ = f;
        var planes = f.Service<ARPlaneManager>();
        Assert.Same(contentTemplate, planes.template);
        Assert.Equal(PlaneDetectionMode.Vertical, planes.requestedDetectionMode);
        Assert.True(planes.Enabled);
        // The requested mode is visible at once, but the current mode is checked only after the
        // service has had a frame to adopt it.
        f.Host.Step();
        Assert.Equal(PlaneDetectionMode.Vertical, planes.currentDetectionMode);

        Unload(f);
        Assert.False(planes.Enabled);
        // The fixture adds its plane manager without a template, so null is the main scene's own
        // value coming back.
        Assert.Null(planes.template);
        Assert.Equal(PlaneDetectionMode.Horizontal, planes.requestedDetectionMode);
    }

    [Fact]
    public void Session_manager_puts_back_what_was_in_force()
    {
        var (f, _) = Load(n => n.AddComponent<ARSessionManager>(m =>
        {
            m.attemptUpdate = false;
            m.matchFrameRate = false;
            m.trackingMode = TrackingMode.RotationOnly;
        }), beforeLoad: fx =>
        {
            var s = fx.Service<ARSession>();
            // DontCare is set before the content loads and differs from the content's
            // RotationOnly, so finding it again after the unload shows that the earlier value was
            // remembered.
            s.requestedTrackingMode = TrackingMode.DontCare;
            fx.Host.Step();
        });
        using var _ = f;
        var session = f.Service<ARSession>();
        Assert.Equal((false, false, TrackingMode.RotationOnly), (session.attemptUpdate, session.matchFrameRateRequested, session.requestedTrackingMode));
        Assert.True(session.Enabled);
        Unload(f);
        Assert.Equal((true, true, TrackingMode.DontCare), (session.attemptUpdate, session.matchFrameRateRequested, session.requestedTrackingMode));
    }

    [Fact]
    public void Image_library_manager_restores_stored_or_content_defaults()
    {
        // An empty library is enough, since the test checks only that the same object reaches the
        // service.
        var library = new ReferenceImageLibrary();
        var (f, access) = Load(n => n.AddComponent<ImageTargetLibraryManager>(m =>
        {
            m.activeOnLoad = true;
            m.contentImageLibrary = library;
            m.maxNumberOfMovingImages = 4;
        }));
        using var _ = f;
        var images = f.Service<ARTrackedImageManager>();
        var manager = access.GetComponent<ImageTargetLibraryManager>()!;
        Assert.Same(images, manager.mainImageManager);
        Assert.Same(library, images.referenceLibrary);
        Assert.Equal(4, images.requestedMaxNumberOfMovingImages);
        Assert.True(images.Enabled);

        // Never stored: the count falls back to 1 and the template to the content default (none).
        manager.Enabled = false;
        Assert.Equal((1, (Node?)null, (ReferenceImageLibrary?)null, false),
            (images.requestedMaxNumberOfMovingImages, images.template, images.referenceLibrary, images.Enabled));

        manager.Enabled = true;
        // These values are set while the manager is enabled and then stored, so that disabling has
        // something other than the fallbacks to put back: a count of 3 instead of 1, and the main
        // template instead of none.
        images.template = f.MainImageTemplate;
        images.requestedMaxNumberOfMovingImages = 3;
        f.Host.Step();
        manager.StoreARTrackedImageData(images);
        manager.Enabled = false;
        Assert.Equal(3, images.requestedMaxNumberOfMovingImages);
        Assert.Same(f.MainImageTemplate, images.template);
    }

    [Fact]
    public void Access_finds_services_caches_them_and_looks_again_after_destruction()
    {
        var (f, access) = Load(_ => { });
        using var _ = f;
        var data = access.GetComponent<AccessSceneData>()!;
        Assert.Same(f.Session, data.arSession);
        Assert.NotNull(data.ArInputManagerScript);
        Assert.NotNull(data.arSessionOriginScript);
        Assert.Same(f.Camera.GetComponent<Camera>(), data.arCamera); // found below the origin, not on it
        Assert.Same(f.Camera.GetComponent<PhysicsRaycaster>(), data.physicsRaycasterScript);

        // Two reads must give the same instance. Then the component is destroyed and replaced, and
        // after a frame the getter must return the replacement rather than the dead reference.
        var first = data.arPlaneManagerScript!;
        Assert.Same(first, data.arPlaneManagerScript);
        Component.Destroy(first);
        var second = f.Origin.AddComponent<ARPlaneManager>();
        f.Host.Step();
        Assert.Same(second, data.arPlaneManagerScript);

        // The camera node is a child of the origin, so it goes with it, and arCamera must turn
        // null too.
        Node.Destroy(f.Origin);
        f.Host.Step();
        Assert.Null(data.arSessionScript); // none once the origin is gone, even for the session node
        Assert.Null(data.arCamera);
    }

    [Fact]
    public void Posing_parent_is_copied_under_the_AR_camera_at_every_enable()
    {
        Node template = null!;
        var (f, access) = Load(n =>
        {
            template = Node.CreateTemplate("Posing Dog Parent");
            n.AddComponent<AddPosingDogParent>(c => c.posingDogParentTemplate = template);
        });
        using var _ = f;
        var adder = access.GetComponent<AddPosingDogParent>()!;
        // Loading already enabled the component once, so switching it off and on makes a second
        // enable and the count below is 2. It also shows that disabling does not remove the first
        // copy.
        adder.Enabled = false;
        adder.Enabled = true;
        Assert.Equal(2, f.Camera.Children.Count(c => c.Name.StartsWith("Posing Dog Parent")));
        Unload(f);
        // The copies hang under the main scene's camera, which stays loaded, so they do not vanish
        // with the content's own nodes. Their removal is checked after 1.1 s of frames.
        f.Host.StepSeconds(1.1);
        Assert.DoesNotContain(f.Camera.Children, c => c.IsAlive && c.Name.StartsWith("Posing Dog Parent"));
    }
}
