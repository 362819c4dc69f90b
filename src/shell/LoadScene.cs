using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>Loads a content scene additively as a frame task.</summary>
public sealed class LoadScene
{
    public IEnumerator LoadContentScene(string sceneName, CallbackList? callback)
    {
        var scenes = Engine.Current.Scenes;
        if (scenes.IsLoaded(sceneName))
        {
            Log.Error("LoadScene::ERROR:Trying to load a scene that is loaded");
            yield break;
        }
        // A second request while the first is under way would assemble the scene twice in one frame.
        if (scenes.IsLoading(sceneName))
        {
            Log.Error("LoadScene::ERROR:Trying to load a scene that is loading");
            yield break;
        }
        var operation = scenes.LoadSceneAsync(sceneName);
        // A scene that is not installed cannot load; the caller is told at once so its UI recovers.
        if (operation is not null)
            while (!operation.IsDone) yield return null;
        callback?.Invoke();
    }
}
