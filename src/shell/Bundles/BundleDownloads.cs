using System.Collections;
using System.Text.Json;
using Kestrel.Platform;
using Kestrel.Platform.Services;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// The steps the fetchers share, as frame-task pieces: a GET for text, and a bundle download
/// whose bytes are checked and read off the main thread, so a large bundle costs the frame loop
/// only the creation of its templates.
/// </summary>
internal static class BundleDownloads
{
    public static string? ReadUrl(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String
                ? u.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A GET; the response goes to done once it arrived.</summary>
    public static IEnumerator Get(string url, Action<WebResponse> done)
    {
        var request = Engine.Current.Services.WebRequests.Get(url);
        while (!request.IsDone) yield return null;
        done(request.Response!);
    }

    public sealed class Download
    {
        public Bundle? Bundle;
        public string? Error;
    }

    /// <summary>
    /// Downloads and reads a bundle. onProgress runs every frame while it downloads. On failure
    /// the result holds the error text (the request's, or why the bundle was refused).
    /// </summary>
    public static IEnumerator Fetch(string url, Download result, Action<float>? onProgress = null)
    {
        var request = Engine.Current.Services.WebRequests.Get(url);
        while (!request.IsDone)
        {
            onProgress?.Invoke(request.Progress);
            yield return null;
        }
        var response = request.Response!;
        if (!response.Succeeded)
        {
            result.Error = response.Error;
            yield break;
        }
        var parse = Task.Run(() => BundleFormat.Parse(response.Body));
        yield return Wait.For(parse);
        if (parse.IsFaulted)
        {
            var e = parse.Exception!.GetBaseException();
            result.Error = e is BundleException ? $"the bundle from {url} is refused: {e.Message}" : $"the bundle from {url} cannot be read: {e.Message}";
            yield break;
        }
        result.Bundle = parse.Result.Build();
    }
}
