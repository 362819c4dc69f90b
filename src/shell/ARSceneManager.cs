/*
 * Drives one additive content scene through a loader and an unloader, each run as a frame task.
 * Either request hides its own button first, and the callback list handed to the task brings back
 * the opposite button. Start must run before those callbacks have any effect here, since it
 * registers the listeners.
 */
using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>Loads and unloads the content scene from the main scene's two buttons, or by itself at start.</summary>
public sealed class ARSceneManager : Component
{
    public string sceneName = "Content";
    public float startLoadDelay = 1f;
    public Node? loadButton;
    public Node? unloadButton;
    [RuntimeState] public LoadScene? sceneLoader;
    [RuntimeState] public UnloadScene? sceneUnloader;
    public bool automaticLoad;
    public CallbackList onSceneAdd = new();
    public CallbackList onSceneRemove = new();

    protected override void Start()
    {
        sceneLoader = new LoadScene();
        sceneUnloader = new UnloadScene();
        onSceneAdd.AddListener(DisplayUnloadButton);
        onSceneRemove.AddListener(DisplayLoadButton);
        if (automaticLoad) StartTask(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        // The wait comes before LoadAddedScene, so the load button stays as it is until the delay
        // has passed.
        yield return Wait.Seconds(startLoadDelay);
        LoadAddedScene();
    }

    public void LoadAddedScene()
    {
        loadButton?.SetActive(false);
        // Covers a call that arrives before Start has created the loader.
        sceneLoader ??= new LoadScene();
        StartTask(sceneLoader.LoadContentScene(sceneName, onSceneAdd));
    }

    public void UnloadAddedScene()
    {
        unloadButton?.SetActive(false);
        sceneUnloader ??= new UnloadScene();
        StartTask(sceneUnloader.UnloadContentScene(sceneName, onSceneRemove));
    }

    public void DisplayUnloadButton() => unloadButton?.SetActive(true);

    public void DisplayLoadButton() => loadButton?.SetActive(true);
}
