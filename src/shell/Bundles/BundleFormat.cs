/*
 * Turns bundle archives into checked content and node trees back into archives. Parse opens the
 * zip through BundleArchive, checks the manifest, and reads the listed templates and scenes with
 * one shared read context that gathers their assets; Read adds the Build step that creates the
 * templates. Write runs the reverse: nodes are written first and collect their files in a write
 * context, and the zip is put together at the end. The manifest keys and the folder layout are the
 * contract between the two directions.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using static Kestrel.Shell.Bundles.BundleJson;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// The bundle file: a zip archive with "manifest.json" (format, name, operating system, the
/// template and scene files), templates and scenes as JSON node trees, meshes as binary glTF and
/// textures as PNG. Reading checks everything before it creates anything.
/// </summary>
public static class BundleFormat
{
    public const string ManifestPath = "manifest.json";
    public const string FormatName = "kestrel-bundle";
    /// <summary>
    /// Parse accepts exactly this version, so raising it makes bundles written with the old number
    /// unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Reads and checks a bundle, then creates its templates. Throws <see cref="BundleException"/>.</summary>
    public static Bundle Read(byte[] zip, BundleLimits? limits = null) => Parse(zip, limits).Build();

    /// <summary>
    /// Reads and checks a bundle without creating anything, so it may run off the main thread;
    /// <see cref="BundleContent.Build"/> then creates its templates on the main thread.
    /// </summary>
    public static BundleContent Parse(byte[] zip, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        var archive = BundleArchive.Open(zip, limits);
        if (!archive.Contains(ManifestPath)) throw new BundleException($"the bundle has no {ManifestPath}");
        var manifest = BundleJson.Parse(archive.Read(ManifestPath), ManifestPath);
        OnlyKeys(manifest, ManifestPath, "format", "version", "name", "os", "templates", "scenes");
        if (String(manifest, "format", ManifestPath) != FormatName) throw new BundleException($"{ManifestPath}: the format is not '{FormatName}'");
        // A missing version falls back to 0, which never equals FormatVersion and so is refused
        // below.
        int version = Int(manifest, "version", ManifestPath, 0);
        if (version != FormatVersion) throw new BundleException($"{ManifestPath}: format version {version} is not supported (expected {FormatVersion})");
        var name = String(manifest, "name", ManifestPath);
        // A manifest without "os" gets the label of the machine that reads it.
        var os = String(manifest, "os", ManifestPath, OsUtils.GetOsLabel());

        // One context serves all templates and scenes, so ctx.Assets is complete only after both
        // loops; that is why it is copied at the very end.
        var ctx = new BundleReadContext(archive, limits);
        var templates = new List<BundleNode>();
        foreach (var path in Paths(manifest, "templates"))
            templates.Add(BundleNode.Read(BundleJson.Parse(archive.Read(path), path), ctx, path));
        var scenes = new Dictionary<string, List<BundleNode>>(StringComparer.Ordinal);
        foreach (var path in Paths(manifest, "scenes"))
        {
            var scene = BundleJson.Parse(archive.Read(path), path);
            OnlyKeys(scene, path, "roots");
            if (!scene.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array) throw new BundleException($"{path}: 'roots' is not a list");
            // ToList runs the reads now, so a bad node throws from Parse; left lazy, it would fail
            // only when the scene is used. The path becomes the key that Bundle.LoadScene looks
            // up.
            scenes[path] = roots.EnumerateArray().Select(r => BundleNode.Read(r, ctx, path)).ToList();
        }
        // Bundle.LoadAsset returns the first template with a given name, so a second one of the
        // same name could never be reached by it.
        if (templates.Select(t => t.Name).Distinct().Count() != templates.Count) throw new BundleException("two templates of the bundle have the same name");

        return new BundleContent(name, os, templates, ctx.Assets.Values.ToList(), scenes);
    }

    /// <summary>
    /// Returns a finished list, so every path is checked before the first file is read. A missing
    /// key means no files, and the ".json" ending is case-sensitive. Whether the file exists shows
    /// only when archive.Read is called.
    /// </summary>
    private static IEnumerable<string> Paths(JsonElement manifest, string key)
    {
        if (!manifest.TryGetProperty(key, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new BundleException($"{ManifestPath}: '{key}' is not a list");
        var paths = new List<string>();
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.String) throw new BundleException($"{ManifestPath}: '{key}' holds something that is not a path");
            var path = p.GetString()!;
            BundleArchive.CheckPath(path);
            if (!path.EndsWith(".json", StringComparison.Ordinal)) throw new BundleException($"{ManifestPath}: '{path}' is not a .json file");
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Writes templates (and scenes: name → root nodes) as a bundle archive.</summary>
    public static byte[] Write(string name, IReadOnlyList<Node> templates, IReadOnlyDictionary<string, IReadOnlyList<Node>>? scenes = null, string? os = null)
    {
        var ctx = new BundleWriteContext();
        var templatePaths = new JsonArray();
        foreach (var t in templates)
        {
            var path = $"templates/{BundleWriteContext.SafeName(t.Name)}.json";
            ctx.Files[path] = Json(BundleNode.Write(t, ctx));
            templatePaths.Add(path);
        }
        var scenePaths = new JsonArray();
        foreach (var (sceneName, roots) in scenes ?? new Dictionary<string, IReadOnlyList<Node>>())
        {
            // The file name matters beyond storage: Bundle.LoadScene registers the scene under it
            // without folder and extension, so 'scenes/Hall.json' loads as 'Hall'.
            var path = $"scenes/{BundleWriteContext.SafeName(sceneName)}.json";
            var list = new JsonArray();
            foreach (var r in roots) list.Add(BundleNode.Write(r, ctx));
            ctx.Files[path] = Json(new JsonObject { ["roots"] = list });
            scenePaths.Add(path);
        }
        var manifest = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            ["name"] = name,
            ["os"] = os ?? OsUtils.GetOsLabel(),
            ["templates"] = templatePaths,
            ["scenes"] = scenePaths,
        };
        using var output = new MemoryStream();
        // The block must end before output is read, because disposing the ZipArchive writes the
        // central directory; without it the bytes are not a valid zip.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, ManifestPath, Json(manifest));
            // Sorting by ordinal path makes the entry order independent of the order in which
            // nodes added their files.
            foreach (var (path, data) in ctx.Files.OrderBy(f => f.Key, StringComparer.Ordinal)) Add(zip, path, data);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string path, byte[] data)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        // A constant time replaces the current one, so the bytes do not depend on when the bundle
        // is written. It has to be set before Open, since an entry's metadata is frozen once
        // writing has begun.
        entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // Disposed when the method returns, as a zip in create mode allows only one open entry at
        // a time.
        using var s = entry.Open();
        s.Write(data);
    }

    private static byte[] Json(JsonNode node) => JsonSerializer.SerializeToUtf8Bytes(node, new JsonSerializerOptions { WriteIndented = true });
}
