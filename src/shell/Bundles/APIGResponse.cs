using System.Text.Json;

namespace Kestrel.Shell.Bundles;

/// <summary>The web API's answer for a bundle key: where to download it. Other fields are ignored.</summary>
public sealed class APIGResponse
{
    public string url = "";

    /// <summary>Reads the answer; null when it is not a JSON object with a text "url".</summary>
    public static APIGResponse? Parse(string json) => BundleDownloads.ReadUrl(json) is { } u ? new APIGResponse { url = u } : null;
}
