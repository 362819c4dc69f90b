using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>Announces that the carving scene is going away.</summary>
public sealed class SceneHandler : Component
{
    public CallbackList? onSceneUnload;

    protected override void Awake() => onSceneUnload ??= new CallbackList();

    protected override void OnDestroy()
    {
        Log.Info("OnDestroy");
        onSceneUnload?.Invoke();
    }
}
