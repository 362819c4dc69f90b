using Kestrel.Shell.Bundles;

namespace Kestrel.Shell.Content;

/// <summary>
/// Where the shell's outside services are: the bundle web API and content host, the analytics
/// service's identity pool, application id and region, and the host of the product page. Every
/// value is a setting; these defaults point at the content and analytics server run locally.
/// </summary>
public sealed record ShellServiceSettings
{
    /// <summary>Base URL that <c>BundleFetcher</c> puts before a key; null keeps its default "Nope" (every fetch fails).</summary>
    public string? BundleApi { get; init; }

    /// <summary>Host of the web API the content listeners ask ("prod/" follows).</summary>
    public string ApiHost { get; init; } = ContentEndpoints.DefaultApiHost;

    /// <summary>Host of the content map and of the content ("content/" follows by default).</summary>
    public string ContentHost { get; init; } = ContentEndpoints.DefaultContentHost;

    public string IdentityPoolId { get; init; } = "kestrel-local";
    public string BeaconId { get; init; } = "kestrel-player";
    public string Region { get; init; } = "local";

    /// <summary>Log the analytics service's responses.</summary>
    public bool AnalyticsLogging { get; init; }

    /// <summary>Keep the install id across runs in the stored preferences.</summary>
    public bool KeepInstallId { get; init; } = true;

    /// <summary>Host of the product page; its path is "/barkley".</summary>
    public string ProductPageHost { get; init; } = "http://127.0.0.1:5080";

    /// <summary>The product page's address.</summary>
    public string ProductPageUrl => ProductPageHost.TrimEnd('/') + "/barkley";

    /// <summary>The settings in force for this run (set when the main scene is assembled).</summary>
    public static ShellServiceSettings Current { get; internal set; } = new();
}
