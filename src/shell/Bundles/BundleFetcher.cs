using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// Fetches bundles in two steps: the web API answers a key with the bundle's URL, then the
/// bundle is downloaded and announced process-wide through <see cref="DownloadedBundle"/>.
/// </summary>
public class BundleFetcher : Component
{
    private static Action<Bundle> _downloaded = delegate { };

    /// <summary>Fired for every bundle any fetcher downloads. Subscribing is safe from any thread.</summary>
    public static event Action<Bundle> DownloadedBundle
    {
        add
        {
            Action<Bundle> seen, next;
            do
            {
                seen = _downloaded;
                next = (Action<Bundle>)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref _downloaded, next, seen) != seen);
        }
        remove
        {
            Action<Bundle> seen, next;
            do
            {
                seen = _downloaded;
                next = (Action<Bundle>?)Delegate.Remove(seen, value) ?? delegate { };
            } while (Interlocked.CompareExchange(ref _downloaded, next, seen) != seen);
        }
    }

    /// <summary>Base URL of the web API; with this default every request fails.</summary>
    public string _apigEndpoint = "Nope";

    public void GetPackage(string packageName) => StartTask(FetchBundle(packageName));

    public IEnumerator FetchBundle(string key)
    {
        Platform.Services.WebResponse? answer = null;
        yield return BundleDownloads.Get(_apigEndpoint + key, r => answer = r);
        if (!answer!.Succeeded)
        {
            Log.Error(answer.Error!);
            yield break;
        }
        Log.Info(" response is: " + answer.Text);
        // The answer is read on a worker, as the bundle is: the JSON reader's first use would cost a frame most of its budget.
        var reading = Task.Run(() => APIGResponse.Parse(answer.Text));
        yield return Wait.For(reading);
        var api = reading.Result;
        if (api is null)
        {
            Log.Error($"BundleFetcher::ERROR: the answer for '{key}' is not JSON with a \"url\"");
            yield break;
        }
        var download = new BundleDownloads.Download();
        yield return BundleDownloads.Fetch(api.url, download);
        if (download.Bundle is null)
        {
            Log.Error(download.Error!);
            yield break;
        }
        Log.Info("Downloaded bundle " + download.Bundle.name);
        Raise(download.Bundle);
    }

    private static void Raise(Bundle bundle)
    {
        foreach (var callback in _downloaded.GetInvocationList())
        {
            try
            {
                ((Action<Bundle>)callback)(bundle);
            }
            catch (Exception e)
            {
                Log.Error($"BundleFetcher::ERROR: a subscriber to DownloadedBundle failed: {e.Message}");
            }
        }
    }

    /// <summary>Drops every subscriber (a new run in the same process starts clean).</summary>
    internal static void ResetSubscribers() => _downloaded = delegate { };
}
