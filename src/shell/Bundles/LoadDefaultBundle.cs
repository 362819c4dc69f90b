/*
 * Start subscribes to the fetcher's static event and starts a timer; when it runs out, LoadLater
 * asks the BundleFetcher on the same node for the model. The bundle comes back through the event,
 * where LoadBundle instantiates the template.
 */
using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell.Bundles;

/// <summary>Fetches the default model 4 seconds after start and places a copy under the session origin.</summary>
public class LoadDefaultBundle : Component
{
    public const string ModelName = "static_model";

    public Node? _obj;
    public BundleFetcher? _bundleFetcher;
    public Node? _arOrigin;
    public string _os = "";

    protected override void Start()
    {
        BundleFetcher.DownloadedBundle += LoadBundle;
        _bundleFetcher = GetComponent<BundleFetcher>();
        _arOrigin = Engine.Current.Scenes.FindNode("AR Session Origin");
        _os = OsUtils.GetOsLabel();
        StartTask(LoadLater());
    }

    private IEnumerator LoadLater()
    {
        yield return Wait.Seconds(4f);
        Log.Info("Loading the default bundle...");
        if (_bundleFetcher is null)
        {
            Log.Error("LoadDefaultBundle::ERROR: no BundleFetcher beside it");
            yield break;
        }
        // With the label from OsUtils this asks for "Android/static_model".
        _bundleFetcher.GetPackage(_os + "/" + ModelName);
    }

    public void LoadBundle(Bundle bundle)
    {
        // The static event still holds this handler after the component is gone, so a late bundle
        // must be ignored here.
        if (!IsAlive) return;
        var template = bundle.LoadAsset(ModelName);
        if (template is null)
        {
            Log.Error($"LoadDefaultBundle::ERROR: bundle {bundle.name} has no {ModelName}");
            return;
        }
        // Without a living origin the copy is created with no parent.
        _obj = Node.Instantiate(template, _arOrigin is { IsAlive: true } ? _arOrigin : null);
    }
}
