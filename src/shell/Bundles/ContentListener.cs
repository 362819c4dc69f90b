/*
 * Gets a bundle in two requests: the web API answers with JSON that holds a URL, and the bundle is
 * then fetched from that URL. GetBundle starts the coroutine, which ends by calling LoadBundle to
 * create the templates. A failure at either request, or an answer without a URL, is logged and
 * ends the run after startEvent but without completeEvent.
 */
using System.Collections;
using System.Globalization;
using Kestrel.Platform;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Bundles;

/// <summary>Fetches a bundle through the web API when its event is heard and creates its templates under a container.</summary>
public class ContentListener : ARPlayerListener
{
    public static string _apigEndpoint = ContentEndpoints.ApiHost + "prod/";

    public Bundle? _bundle;
    public string _os = OsUtils.GetOsLabel();
    public ARPlayerEvent? startEvent;
    public FloatVar? progress;
    public ARPlayerEvent? completeEvent;
    public Node? container;
    public List<Node> templates = new();

    public void GetBundle(string bundleName)
    {
        Log.Info("HeardEvent: " + Event?.Name);
        Log.Info("Getting: " + bundleName);
        // The label is a suffix here, not a folder: "chairs" is requested as "chairs_Android".
        StartTask(Fetch(bundleName + "_" + _os));
    }

    private IEnumerator Fetch(string key)
    {
        startEvent?.Emit();
        Log.Info("Getting: " + key);
        WebResponse? answer = null;
        // The callback stores the answer while this coroutine is suspended; the code below relies
        // on it having run by the time Get finishes.
        yield return BundleDownloads.Get(_apigEndpoint + key, r => answer = r);
        if (!answer!.Succeeded)
        {
            Log.Error(answer.Error!);
            yield break;
        }
        Log.Info(" response is: " + answer.Text);
        var api = APIGResponse.Parse(answer.Text);
        if (api is null)
        {
            Log.Error($"ContentListener::ERROR: the answer for '{key}' is not JSON with a \"url\"");
            yield break;
        }
        var download = new BundleDownloads.Download();
        yield return BundleDownloads.Fetch(api.url, download, p =>
        {
            Log.Info("Progress is: " + p.ToString(CultureInfo.CurrentCulture));
            if (progress is not null) progress.Value = p;
        });
        if (download.Bundle is null)
        {
            Log.Error(download.Error!);
            yield break;
        }
        Log.Info("Downloaded bundle " + download.Bundle.name);
        _bundle = download.Bundle;
        // Emitted once _bundle is set but before LoadBundle fills templates and creates the nodes.
        completeEvent?.Emit();
        LoadBundle();
    }

    public void LoadBundle()
    {
        if (_bundle is null) return;
        // Makes a new list on each load, so templates holds those of the latest bundle only, while
        // CreateAll runs again on every call.
        templates = [.. _bundle.Templates];
        BundleInstances.CreateAll(_bundle, container);
    }
}
