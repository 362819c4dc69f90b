namespace Kestrel.Shell.Bundles;

/// <summary>The content map: the base URL to download content from instead of the default.</summary>
public sealed class ContentMap
{
    public string url = "";

    public static ContentMap? Parse(string json) => BundleDownloads.ReadUrl(json) is { } u ? new ContentMap { url = u } : null;
}
