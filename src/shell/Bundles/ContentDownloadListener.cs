/*
 * Works as two coroutines joined by static state. The first listener to start after a reset
 * requests the content map, and each Download waits for that request to end before it builds its
 * URL from the shared base. The outcome is passed on through bundle, progress and the events.
 * ContentEndpoints.Configure resets the shared state, so it has to run before the listeners start.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// Downloads bundles named "group:name" from the content host when its event is heard. The host's
/// base URL comes from the content map, asked for once per run by the first listener.
/// </summary>
public class ContentDownloadListener : ARPlayerListener
{
    public static string _contentEndpoint = ContentEndpoints.ContentHost + "content/";
    public static bool _checkedMappedEndpoint;
    /// <summary>
    /// Set when the request goes out, whereas _checkedMappedEndpoint is set when it has ended;
    /// between the two, downloads wait.
    /// </summary>
    private static bool _mapRequested;

    public Bundle? bundle;
    public string _os = OsUtils.GetOsLabel();
    public ARPlayerEvent? startEvent;
    public ARPlayerEvent? completeEvent;
    public FloatVar? progress;

    internal static void ResetContentMap()
    {
        _contentEndpoint = ContentEndpoints.ContentHost + "content/";
        _checkedMappedEndpoint = false;
        _mapRequested = false;
    }

    protected override void Start()
    {
        if (_mapRequested) return;
        _mapRequested = true;
        StartTask(AskContentMap());
    }

    private static IEnumerator AskContentMap()
    {
        var file = "contentmap" + Services.SystemInfo.AppVersion + ".json";
        WebResponse? answer = null;
        yield return BundleDownloads.Get(ContentEndpoints.ContentHost + file, r => answer = r);
        if (!answer!.Succeeded) Log.Error(file + " > " + answer.Error);
        else if (ContentMap.Parse(answer.Text) is { } map) _contentEndpoint = map.url;
        else Log.Error(file + " > the content map is not JSON with a \"url\"");
        // Set after a failure too: the base URL then stays as it was, and waiting downloads go on
        // instead of waiting forever.
        _checkedMappedEndpoint = true;
    }

    /// <summary>bundleName is group:name; the key is group/Android/name.</summary>
    public void GetBundle(string bundleName)
    {
        int colon = bundleName.IndexOf(':');
        if (colon < 0)
        {
            Log.Error($"ContentDownloadListener::GetBundle:ERROR: '{bundleName}' is not of the form group:name");
            return;
        }
        // Only the first colon splits: "room:chairs" gives "room/Android/chairs", and "a:b:c"
        // gives "a/Android/b:c".
        StartTask(Download(bundleName[..colon] + "/" + _os + "/" + bundleName[(colon + 1)..]));
    }

    private IEnumerator Download(string key)
    {
        while (!_checkedMappedEndpoint) yield return null;
        var url = _contentEndpoint + "/" + key;
        startEvent?.Emit();
        Log.Info("Getting: " + url);
        if (progress is not null) progress.Value = 0f;
        var download = new BundleDownloads.Download();
        yield return BundleDownloads.Fetch(url, download, p => { if (progress is not null) progress.Value = p; });
        if (download.Bundle is null)
        {
            Log.Error(download.Error!);
            yield break;
        }
        if (progress is not null) progress.Value = 1f;
        // Stored before completeEvent, because a ContentLoadListener on the same node reads this
        // field. A failed download leaves the earlier bundle in place and emits no completeEvent.
        bundle = download.Bundle;
        Log.Info("Downloaded bundle " + bundle.name);
        completeEvent?.Emit();
    }
}
