/*
 * Collects the files of a bundle in memory, keyed by their path in it. Mesh and Texture go through
 * Add, which returns the known path for an object already added, and otherwise picks a free path,
 * encodes and records both.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Bundles;

/// <summary>The files of a bundle being written; each mesh and texture is written once, under a unique name.</summary>
internal sealed class BundleWriteContext
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    /// <summary>
    /// Compares by reference, so two distinct meshes with equal content or names still get a file
    /// each.
    /// </summary>
    private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);

    public string Mesh(Mesh mesh) => Add(mesh, "meshes", mesh.Name, ".glb", () => GltfMeshCodec.Write(mesh));

    public string Texture(Texture2D texture) => Add(texture, "textures", texture.Name, ".png", () => texture.EncodeToPNG());

    private string Add(object asset, string folder, string name, string extension, Func<byte[]> encode)
    {
        if (_paths.TryGetValue(asset, out var known)) return known;
        var stem = SafeName(name);
        var path = $"{folder}/{stem}{extension}";
        // Two meshes named "box" become meshes/box.glb and meshes/box_2.glb.
        for (int i = 2; Files.ContainsKey(path); i++) path = $"{folder}/{stem}_{i}{extension}";
        Files[path] = encode();
        _paths[asset] = path;
        return path;
    }

    public static string SafeName(string name)
    {
        // For example, "Red Chair!" becomes "Red_Chair_" and is trimmed to "Red_Chair".
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        var s = new string(chars).Trim('_');
        return s.Length == 0 ? "asset" : s.Length > 60 ? s[..60] : s;
    }
}
