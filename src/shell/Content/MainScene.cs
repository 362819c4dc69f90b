using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using ARCameraManager = Kestrel.Platform.AR.ARCameraManager;

namespace Kestrel.Shell.Content;

/// <summary>
/// The permanent main scene: the AR session and its origin with the AR camera and tracking
/// services, the link node that content scenes find, the pointer event system, a light for AR
/// content, and the shell's load and unload buttons.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>What the host decides about the main scene.</summary>
    public sealed record Settings
    {
        /// <summary>Load the content scene by itself one second after start.</summary>
        public bool AutomaticLoad { get; init; } = true;

        /// <summary>Images the main scene tracks while no content says otherwise.</summary>
        public ReferenceImageLibrary? ImageLibrary { get; init; }

        /// <summary>Shows the developer's Load and Unload buttons; a user's run keeps them out of the way.</summary>
        public bool DeveloperControls { get; init; } = true;

        /// <summary>Where the outside services are.</summary>
        public ShellServiceSettings Services { get; init; } = new();
    }

    /// <summary>Nodes and components later code needs to reach (hosts, tests).</summary>
    public sealed class Handles
    {
        public Node Session = null!, Origin = null!, ARCamera = null!, Trackables = null!, Link = null!;
        public Node LoadButton = null!, UnloadButton = null!;
        public ARSceneManager Loader = null!;
        public MainSceneManager Cleaner = null!;
        public Camera Camera = null!;
        public MainSceneServices.Assets Services = null!;
    }

    public static Handles Assemble(Settings settings)
    {
        var h = new Handles();

        h.Session = new Node("AR Session");
        h.Session.AddComponent<ARSession>();
        h.Session.AddComponent<ARInputManager>();

        h.Origin = new Node("AR Session Origin");
        h.ARCamera = new Node("AR Camera", h.Origin) { Tag = Camera.MainCameraTag };
        h.Camera = h.ARCamera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.nearClipPlane = 0.03f;
            c.farClipPlane = 40f;
            c.clearColor = Color.Black;
            c.cullingMask = ~(1 << Layers.OffscreenOnly);
        });
        h.ARCamera.AddComponent<ARPoseDriver>();
        h.ARCamera.AddComponent<ARCameraManager>();
        h.ARCamera.AddComponent<PhysicsRaycaster>(r => r.eventMask = ~((1 << Layers.Room) | (1 << Layers.User)));
        h.Trackables = new Node(ARSessionOrigin.TrackablesName, h.Origin);
        var camera = h.Camera;
        h.Origin.AddComponent<ARSessionOrigin>(o => o.camera = camera);
        h.Origin.AddComponent<ARTrackedImageManager>(m => m.referenceLibrary = settings.ImageLibrary);
        h.Origin.AddComponent<ARAnchorManager>();
        h.Origin.AddComponent<ARFaceManager>();
        h.Origin.AddComponent<ARPointCloudManager>();
        h.Origin.AddComponent<ARPlaneManager>();
        h.Origin.AddComponent<ARRaycastManager>();

        // AR content is lit like the room: soft ambient light and a key light from above and behind the start pose.
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.52f);
        var sun = new Node("Directional Light") { LocalEulerAngles = new Vector3(50f, -30f, 0f) };
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.0f; });

        h.Link = new Node(AccessSceneData.SCENELINK_NAME);
        var session = h.Session;
        var origin = h.Origin;
        h.Link.AddComponent<SceneData>(d => { d.arSession = session; d.arSessionOrigin = origin; });
        h.Cleaner = h.Link.AddComponent<MainSceneManager>();

        new Node("EventSystem").AddComponent<EventSystem>();

        var ui = new Node("Shell UI");
        ui.AddComponent<Canvas>(c => c.sortingOrder = 100);
        ui.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(720, 1560);
            s.matchWidthOrHeight = 0.5f;
        });
        // The buttons show and hide with loading; their group decides whether they are seen at all.
        var developer = new Node("Developer Controls", ui);
        developer.AddComponent<RectTransform>(r => { r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero; });
        developer.SetActive(settings.DeveloperControls);
        h.LoadButton = CornerButton(developer, "Load Button", "Load");
        h.UnloadButton = CornerButton(developer, "Unload Button", "Unload");
        h.UnloadButton.SetActive(false);
        var cleaner = h.Cleaner;
        var load = h.LoadButton;
        var unload = h.UnloadButton;
        h.Loader = ui.AddComponent<ARSceneManager>(m =>
        {
            m.loadButton = load;
            m.unloadButton = unload;
            m.automaticLoad = settings.AutomaticLoad;
            m.onSceneRemove.AddPersistentListener(cleaner, c => c.OnSceneUnload());
        });
        var loader = h.Loader;
        load.GetComponent<Button>()!.onClick.AddPersistentListener(loader, l => l.LoadAddedScene());
        unload.GetComponent<Button>()!.onClick.AddPersistentListener(loader, l => l.UnloadAddedScene());
        h.Services = MainSceneServices.Assemble(settings.Services, loader);
        return h;
    }

    /// <summary>A small pill at the top centre, out of the way of the experiences' corner controls.</summary>
    private static Node CornerButton(Node canvas, string name, string label)
    {
        var node = UIFactory.Rect(canvas, name, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(150f, 56f), new Vector2(0.5f, 1f));
        UIFactory.Button(node, new Color(0f, 0f, 0f, 0.45f), label, 26, Color.White, labelStyle: FontStyle.Normal);
        return node;
    }
}
