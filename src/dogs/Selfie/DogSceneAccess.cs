using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;

namespace Kestrel.Dogs.Selfie;

/// <summary>How dog components reach the main scene's AR objects: the content's session access on their node, an ancestor, or anywhere.</summary>
internal static class DogSceneAccess
{
    public static AccessSceneData? Find(Component owner) =>
        owner.GetComponentInParent<AccessSceneData>() ?? Engine.Current.Scenes.FindFirst<AccessSceneData>();

    /// <summary>The AR camera of the main scene, else the main camera.</summary>
    public static Camera? ARCamera(Component owner) => Find(owner)?.arCamera ?? Camera.main;

    public static T? Live<T>(T? obj) where T : EngineObject => obj is not null && obj.IsAlive ? obj : null;
}
