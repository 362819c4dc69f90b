/*
 * Gives content components access to AR objects that live in another scene. OnEnable finds the
 * link node and keeps its SceneData; the properties then look up components from the session or
 * origin node it names. Most of them go through Cached, which stores the result in the matching
 * public field and checks that it is still alive at each read. Callers must expect null whenever
 * the link, a node or a component is absent.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell;

/// <summary>
/// Finds the main scene's AR session objects by the link node's name and hands out the tracking
/// services, caching each lookup until the cached component is destroyed.
/// </summary>
public sealed class AccessSceneData : Component
{
    public const string SCENELINK_NAME = "_SceneLinkMain";

    [RuntimeState] public SceneData? sceneData;
    [RuntimeState] public ARSession? ARSessionScript;
    [RuntimeState] public ARTrackedImageManager? ARTrackedImageManagerScript;
    [RuntimeState] public Camera? ARCamera;
    [RuntimeState] public PhysicsRaycaster? PhysicsRaycasterScript;
    [RuntimeState] public ARAnchorManager? ARAnchorManagerScript;
    [RuntimeState] public ARFaceManager? ARFaceManagerScript;
    [RuntimeState] public ARPointCloudManager? ARPointCloudManagerScript;
    [RuntimeState] public ARPlaneManager? ARPlaneManagerScript;
    [RuntimeState] public ARRaycastManager? ARRaycastManagerScript;

    protected override void OnEnable()
    {
        // A missing link node leaves sceneData null, and the properties below then give null
        // instead of throwing. The search runs once per enable, so a link node that appears later
        // is found only at the next enable.
        sceneData = Engine.Current.Scenes.FindNode(SCENELINK_NAME)?.GetComponent<SceneData>();
    }

    public Node? arSession => sceneData?.arSession;
    public Node? arSessionOrigin => sceneData?.arSessionOrigin;

    public ARInputManager? ArInputManagerScript => Live(arSession)?.GetComponent<ARInputManager>();
    public ARSessionOrigin? arSessionOriginScript => Live(arSessionOrigin)?.GetComponent<ARSessionOrigin>();

    /// <summary>
    /// The lookup ignores the origin it is given because the session sits on its own node. Cached
    /// still demands a live origin, so without one this is null even if the session exists.
    /// </summary>
    public ARSession? arSessionScript => Cached(ref ARSessionScript, _ => Live(arSession)?.GetComponent<ARSession>());
    public ARTrackedImageManager? arTrackedImageManagerScript => Cached(ref ARTrackedImageManagerScript, o => o.GetComponent<ARTrackedImageManager>());
    public ARAnchorManager? arAnchorManagerScript => Cached(ref ARAnchorManagerScript, o => o.GetComponent<ARAnchorManager>());
    public ARFaceManager? arFaceManagerScript => Cached(ref ARFaceManagerScript, o => o.GetComponent<ARFaceManager>());
    public ARPointCloudManager? arPointCloudManagerScript => Cached(ref ARPointCloudManagerScript, o => o.GetComponent<ARPointCloudManager>());
    public ARPlaneManager? arPlaneManagerScript => Cached(ref ARPlaneManagerScript, o => o.GetComponent<ARPlaneManager>());
    public ARRaycastManager? arRaycastManagerScript => Cached(ref ARRaycastManagerScript, o => o.GetComponent<ARRaycastManager>());
    /// <summary>
    /// The camera and the raycaster are searched in the origin's children as well, unlike the
    /// managers, which are read from the origin node itself.
    /// </summary>
    public Camera? arCamera => Cached(ref ARCamera, o => o.GetComponentInChildren<Camera>());
    public PhysicsRaycaster? physicsRaycasterScript => Cached(ref PhysicsRaycasterScript, o => o.GetComponentInChildren<PhysicsRaycaster>());

    /// <summary>
    /// A destroyed node can still be referenced, so a null check alone is not enough before calling
    /// GetComponent.
    /// </summary>
    private static Node? Live(Node? node) => node is not null && node.IsAlive ? node : null;

    /// <summary>
    /// The origin is tested before the cache, so a component cached earlier is not handed out once
    /// the origin is gone. A lookup that finds nothing stores null, which makes the next read
    /// search again; a component added late is therefore picked up.
    /// </summary>
    private T? Cached<T>(ref T? cache, Func<Node, T?> lookup) where T : Component
    {
        var origin = Live(arSessionOrigin);
        if (origin is null) return null;
        if (cache is not null && cache.IsAlive) return cache;
        cache = lookup(origin);
        return cache;
    }
}
