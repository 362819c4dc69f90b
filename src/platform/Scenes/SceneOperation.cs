namespace Kestrel.Platform;

/// <summary>An additive load or an unload that completes over frames.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }
    public bool IsLoad { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }

    /// <summary>Invoked once when the operation has completed.</summary>
    public CallbackList Completed { get; } = new();

    internal int StartFrame { get; set; }
    internal Scene? Scene { get; set; }
}
