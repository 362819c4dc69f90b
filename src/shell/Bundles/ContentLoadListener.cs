/*
 * Opens a bundle in one of three ways: create its templates, load its assets, or load a scene by
 * name. Each public method first calls TakeBundle and stops without loadingCompleteEvent if there
 * is no bundle, so the download must have finished beforehand.
 */
using Kestrel.Platform;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Bundles;

/// <summary>Opens the bundle that the <see cref="ContentDownloadListener"/> on its node downloaded.</summary>
public class ContentLoadListener : ARPlayerListener
{
    public Bundle? _bundle;
    public Node? container;
    public ARPlayerEvent? loadingCompleteEvent;

    /// <summary>
    /// Reads the sibling listener anew on each call, so a later download replaces the bundle held
    /// here.
    /// </summary>
    private bool TakeBundle()
    {
        _bundle = GetComponent<ContentDownloadListener>()?.bundle;
        if (_bundle is not null) return true;
        Log.Error($"ContentLoadListener::ERROR: no downloaded bundle on {Name}");
        return false;
    }

    public void LoadAndInstantiateTemplates()
    {
        if (!TakeBundle()) return;
        BundleInstances.CreateAll(_bundle!, container);
        loadingCompleteEvent?.Emit();
    }

    public void LoadAll()
    {
        if (!TakeBundle()) return;
        Log.Info($"Loaded {_bundle!.LoadAllAssets().Count} objects from bundle");
        loadingCompleteEvent?.Emit();
    }

    public void LoadScene(string targetName)
    {
        if (!TakeBundle()) return;
        foreach (var path in _bundle!.GetAllScenePaths())
        {
            // Folder and extension are dropped and the comparison is case-sensitive:
            // "Scenes/Hall.scene" matches "Hall" but not "hall".
            var name = Path.GetFileNameWithoutExtension(path);
            Log.Info("Ready for scene " + name);
            if (name == targetName) _bundle.LoadScene(path);
        }
        loadingCompleteEvent?.Emit();
    }
}
