/*
 * Puts the configuration components that come with content against a main scene built by
 * MainSceneFixture, and looks at the main scene's services once that content has gone. The theory
 * takes its component names from Components, strips the services before the load and uses
 * AddMarkedService to put one back while the content is loaded. The check which that method
 * returns is asked again after the unload. The other two tests cover a borrowed image library over
 * two rounds and a load requested twice in one frame. Loading and unloading take frames, so the
 * tests step the host until the scene list shows the change.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Tests;

/// <summary>
/// Configuration components give back only what they borrowed: a service that was missing when
/// the content came is left as the main scene has it when the content goes, and the main scene's
/// own image library is back after the content's.
/// </summary>
public class BorrowedServiceTests
{
    /// <summary>
    /// Shared by the theory's cases. A service whose template has been reset to null or to another
    /// node no longer equals it, so overwriting shows up.
    /// </summary>
    private static readonly Node Marker = Node.CreateTemplate("Main scene's own template");

    /// <summary>
    /// For each component: the service kind it borrows, how to put a recognisable main-scene
    /// setting on a fresh service, and whether that setting is still there.
    /// </summary>
    public static TheoryData<string> Components => new()
    {
        nameof(ContentAnchorManager), nameof(ContentFaceManager), nameof(ContentPlaneManager), nameof(ContentPointCloudManager),
        nameof(ContentRaycastManager), nameof(ContentPhysicsRaycastManager), nameof(ImageTargetLibraryManager),
        nameof(ARSessionManager), "ARCameraManager",
    };

    /// <summary>
    /// Used both as a marker in AddMarkedService and as the library to be given back, where
    /// Assert.Same demands this very instance and not an equal copy.
    /// </summary>
    private static readonly ReferenceImageLibrary MainLibrary = new() { Name = "main" };

    /// <summary>Adds the service anew to the main scene with a setting only the main scene would have.</summary>
    private static Func<bool> AddMarkedService(MainSceneFixture f, string component)
    {
        // Each case sets the mark while the component is being added and returns a closure over
        // that same instance, so the later check cannot pick up some other service by lookup.
        switch (component)
        {
            case nameof(ContentAnchorManager): { var s = f.Origin.AddComponent<ARAnchorManager>(m => m.template = Marker); return () => s.template == Marker; }
            case nameof(ContentFaceManager): { var s = f.Origin.AddComponent<ARFaceManager>(m => m.template = Marker); return () => s.template == Marker; }
            case nameof(ContentPlaneManager): { var s = f.Origin.AddComponent<ARPlaneManager>(m => m.template = Marker); return () => s.template == Marker; }
            case nameof(ContentPointCloudManager): { var s = f.Origin.AddComponent<ARPointCloudManager>(m => m.template = Marker); return () => s.template == Marker; }
            case nameof(ContentRaycastManager): { var s = f.Origin.AddComponent<ARRaycastManager>(m => m.template = Marker); return () => s.template == Marker; }
            // 1 << 7 is 128, a mask with only bit 7 set, which tells this service apart from one
            // with any other mask.
            case nameof(ContentPhysicsRaycastManager): { var s = f.Camera.AddComponent<PhysicsRaycaster>(m => m.eventMask = 1 << 7); return () => s.eventMask == 1 << 7; }
            case nameof(ImageTargetLibraryManager):
            {
                // The image manager carries two marks, and the check needs both: a restored
                // library with a lost template still fails.
                var s = f.Origin.AddComponent<ARTrackedImageManager>(m => { m.template = Marker; m.referenceLibrary = MainLibrary; });
                return () => s.template == Marker && s.referenceLibrary == MainLibrary;
            }
            // The session service sits on the Session node, not under the origin, which is why the
            // theory clears both places.
            case nameof(ARSessionManager): { var s = f.Session.AddComponent<ARSession>(m => m.requestedTrackingMode = TrackingMode.RotationOnly); return () => s.requestedTrackingMode == TrackingMode.RotationOnly; }
            case "ARCameraManager": { var s = f.Camera.AddComponent<Camera>(c => c.cullingMask = 1 << 7); return () => s.cullingMask == 1 << 7; }
            // A name added to Components without a case here stops the theory with an exception
            // instead of passing untested.
            default: throw new ArgumentException(component);
        }
    }

    /// <summary>
    /// Must cover each service type that AddMarkedService can add. One left out would still be
    /// there at load, and the component would not meet the missing service the theory is about.
    /// </summary>
    private static bool IsTheService(Component c) =>
        c is ARSession or ARTrackedImageManager or ARAnchorManager or ARFaceManager or ARPointCloudManager or ARPlaneManager
            or ARRaycastManager or PhysicsRaycaster or Camera;

    /// <summary>
    /// The order is the point: the service is absent when the component is enabled and present when
    /// it is disabled. A component that wrote back values without having saved any would overwrite
    /// the marked setting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Components))]
    public void A_service_missing_at_enable_but_present_at_disable_keeps_its_settings(string component)
    {
        // Finds the type by its simple name. Single throws if no type, or more than one, in that
        // assembly has the name.
        var type = typeof(AccessSceneData).Assembly.GetTypes().Single(t => t.Name == component);
        Node access = null!;
        using var f = new MainSceneFixture(content: _ =>
        {
            access = new Node("Access");
            access.AddComponent<AccessSceneData>();
            access.AddComponent(type);
        });
        // ToList finishes the search before the first Destroy, so the hierarchy is not walked
        // while it changes. Inactive nodes are included, so a service on a hidden node goes too.
        foreach (var c in f.Origin.GetComponentsInChildren<Component>(includeInactive: true).Concat(f.Session.GetComponents<Component>()).ToList())
            if (IsTheService(c)) Component.Destroy(c);
        f.Host.Step();
        f.Loader.LoadAddedScene();
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.IsLoaded("Content"), 0.5));
        // Kept for the last assertion, which requires that the unload adds no error of its own.
        int errorsAfterLoad = f.Host.LogSink.Errors.Count;
        Assert.Equal(1, errorsAfterLoad); // the component's own missing-service line, nothing else

        // Added only after the load has finished, so the component has already looked for its
        // service and found none.
        var untouched = AddMarkedService(f, component);
        f.Host.Step();
        f.Loader.UnloadAddedScene();
        Assert.True(f.Host.StepUntil(() => !f.Host.Scenes.IsLoaded("Content"), 0.5));

        Assert.True(untouched(), $"{component} restored settings it never saved");
        Assert.Equal(errorsAfterLoad, f.Host.LogSink.Errors.Count);
    }

    /// <summary>
    /// The second round loads the content anew, which shows that the library given back the first
    /// time can be borrowed and returned again.
    /// </summary>
    [Fact]
    public void The_main_scene_keeps_its_own_image_library_after_content_borrowed_it()
    {
        var content = new ReferenceImageLibrary { Name = "content" };
        ImageTargetLibraryManager manager = null!;
        using var f = new MainSceneFixture(content: _ =>
        {
            var access = new Node("Access");
            access.AddComponent<AccessSceneData>();
            manager = access.AddComponent<ImageTargetLibraryManager>(m => { m.activeOnLoad = true; m.contentImageLibrary = content; });
        });
        var images = f.Service<ARTrackedImageManager>();
        // Set before the load, so the manager has a library of the main scene to save.
        images.referenceLibrary = MainLibrary;
        f.Host.Step();

        for (int round = 0; round < 2; round++)
        {
            f.Loader.LoadAddedScene();
            Assert.True(f.Host.StepUntil(() => f.Host.Scenes.IsLoaded("Content"), 0.5));
            Assert.Same(content, images.referenceLibrary);
            f.Loader.UnloadAddedScene();
            Assert.True(f.Host.StepUntil(() => !f.Host.Scenes.IsLoaded("Content"), 0.5));
            Assert.Same(MainLibrary, images.referenceLibrary);
            f.Host.StepSeconds(1.2); // the clean-up after the unload
        }
        Assert.Empty(f.Host.LogSink.Errors);
    }

    /// <summary>
    /// Both calls are made with no frame between them, so the second arrives while the first is
    /// still pending. The assembly count, the onSceneAdd count and the scene list must each show
    /// one load, and the second call leaves only its error line.
    /// </summary>
    [Fact]
    public void A_second_load_while_the_first_is_under_way_is_refused_and_the_scene_comes_once()
    {
        int assembled = 0;
        using var f = new MainSceneFixture(content: _ => { assembled++; new Node("Content Root"); });
        f.Host.Step();
        int added = 0;
        f.Loader.onSceneAdd.AddListener(() => added++);
        f.Loader.LoadAddedScene();
        f.Loader.LoadAddedScene();
        // Four frames are enough for the accepted load to finish, and give a wrongly accepted
        // second one time to show in the counts.
        f.Host.StepFrames(4);
        Assert.Equal(1, assembled);
        Assert.Equal(1, added);
        Assert.Single(f.Host.Scenes.LoadedScenes, s => s.Name == "Content");
        Assert.Single(f.Host.LogSink.Errors, l => l.EndsWith("LoadScene::ERROR:Trying to load a scene that is loading"));
        Assert.True(f.UnloadButton.ActiveSelf);
    }
}
