using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;

namespace Kestrel.Carving;

/// <summary>
/// How carving components reach the main scene's AR objects: through the content scene's
/// <see cref="AccessSceneData"/> on their own node, an ancestor, or anywhere in the loaded scenes.
/// </summary>
internal static class CarvingSceneAccess
{
    public static AccessSceneData? Find(Component owner) =>
        owner.GetComponentInParent<AccessSceneData>() ?? Engine.Current.Scenes.FindFirst<AccessSceneData>();

    /// <summary>The AR camera of the main scene, else the main camera.</summary>
    public static Camera? ARCamera(Component owner) => Find(owner)?.arCamera ?? Camera.main;

    /// <summary>A live reference or null, so destroyed services are looked up again.</summary>
    public static T? Live<T>(T? obj) where T : EngineObject => obj is not null && obj.IsAlive ? obj : null;
}
