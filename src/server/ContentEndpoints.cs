using System.Text.RegularExpressions;

namespace Kestrel.Server;

/// <summary>
/// The bundle web API (GET /prod/ + key → {"url": …}), the content map
/// (GET /contentmap + version + .json → {"url": …}) and the bundle files under /content/.
/// Bundles are files under the data folder's content folder, named by their key with ".zip".
/// </summary>
public static partial class ContentEndpoints
{
    [GeneratedRegex("^[0-9A-Za-z._-]{1,64}$")]
    private static partial Regex VersionPattern();

    public static void Map(WebApplication app, ServerOptions options)
    {
        app.MapGet("/prod/{**key}", (HttpRequest request, string? key) =>
        {
            var file = BundleFile(options.ContentDir, key);
            if (file is null) return Results.Json(new { error = $"no bundle for key '{key}'" }, statusCode: 404);
            var relative = Path.GetRelativePath(options.ContentDir, file).Replace('\\', '/');
            return Results.Json(new { url = $"{ServerApp.BaseUrl(request)}/content/{Uri.EscapeDataString(relative).Replace("%2F", "/")}" });
        });

        app.MapGet("/contentmap{version}.json", (HttpRequest request, string version) =>
        {
            if (!VersionPattern().IsMatch(version)) return Results.Json(new { error = "bad version" }, statusCode: 400);
            // A content map file in the data folder overrides the default, so a deployment can move its bundles elsewhere.
            var mapFile = Path.Combine(options.DataDir, $"contentmap{version}.json");
            if (File.Exists(mapFile)) return Results.File(mapFile, "application/json");
            return Results.Json(new { url = $"{ServerApp.BaseUrl(request)}/content" });
        });

        app.MapGet("/content/{**path}", (string? path) =>
        {
            var file = BundleFile(options.ContentDir, path);
            return file is null
                ? Results.Json(new { error = $"no such content '{path}'" }, statusCode: 404)
                : Results.File(file, "application/zip", enableRangeProcessing: true);
        });
    }

    /// <summary>The bundle file a key names (the key itself or key + ".zip"), only inside the content folder.</summary>
    public static string? BundleFile(string contentDir, string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 512) return null;
        var segments = key.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".." || s.Contains('\\') || s.Contains(':'))) return null;
        var root = Path.GetFullPath(contentDir);
        foreach (var candidate in new[] { key, key + ".zip" })
        {
            var full = Path.GetFullPath(Path.Combine(root, candidate));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
