using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>Unloads a content scene as a frame task; the callback runs whether or not it was loaded.</summary>
public sealed class UnloadScene
{
    public IEnumerator UnloadContentScene(string sceneName, CallbackList? callback)
    {
        var scenes = Engine.Current.Scenes;
        var operation = scenes.IsLoaded(sceneName) ? scenes.UnloadSceneAsync(sceneName) : null;
        if (operation is not null)
            while (!operation.IsDone) yield return null;
        else
            Log.Error("UnloadScene::ERROR:Trying to unload a scene that isn't loaded");
        callback?.Invoke();
    }
}
