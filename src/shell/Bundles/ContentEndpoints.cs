namespace Kestrel.Shell.Bundles;

/// <summary>
/// The base URLs of the bundle web API and of the content host: settings, set once at start-up
/// before any listener reads them.
/// </summary>
public static class ContentEndpoints
{
    public const string DefaultApiHost = "http://127.0.0.1:5080/";
    public const string DefaultContentHost = "http://127.0.0.1:5080/";

    /// <summary>Base URL of the web API host, ending in "/".</summary>
    public static string ApiHost { get; private set; } = DefaultApiHost;

    /// <summary>Base URL of the content host, ending in "/".</summary>
    public static string ContentHost { get; private set; } = DefaultContentHost;

    /// <summary>Sets the hosts and puts the process-wide listener state back to its start.</summary>
    public static void Configure(string? apiHost, string? contentHost)
    {
        ApiHost = WithSlash(apiHost ?? DefaultApiHost);
        ContentHost = WithSlash(contentHost ?? DefaultContentHost);
        ContentListener._apigEndpoint = ApiHost + "prod/";
        ContentDownloadListener.ResetContentMap();
    }

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
