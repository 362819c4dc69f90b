/*
 * Holds what the steps of one bundle read share: archive, limits, node count and asset cache. Mesh
 * and Texture look up the exact path first and only on a miss check the ending, read the bytes and
 * decode them. An asset enters the cache after decoding succeeds, so a failed file leaves no
 * entry.
 */
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Bundles;

/// <summary>The archive being read and the assets read from it so far, each once however often it is used.</summary>
internal sealed class BundleReadContext(BundleArchive archive, BundleLimits limits)
{
    public BundleArchive Archive { get; } = archive;
    public BundleLimits Limits { get; } = limits;
    public int Nodes;
    public readonly Dictionary<string, Asset> Assets = new(StringComparer.Ordinal);

    public Mesh Mesh(string path)
    {
        if (Assets.TryGetValue(path, out var a) && a is Mesh m) return m;
        if (!path.EndsWith(".glb", StringComparison.Ordinal)) throw new BundleException($"mesh '{path}' is not a .glb file");
        var mesh = GltfMeshCodec.Read(Archive.Read(path), path, Limits);
        Assets[path] = mesh;
        return mesh;
    }

    public Texture2D Texture(string path)
    {
        if (Assets.TryGetValue(path, out var a) && a is Texture2D t) return t;
        if (!path.EndsWith(".png", StringComparison.Ordinal)) throw new BundleException($"texture '{path}' is not a .png file");
        // The cast makes the product 64-bit: 8192 x 8192 is 67,108,864, but a side of 46,341 would
        // already overflow an int.
        var options = new ImageDecodeOptions { MaxDimension = Limits.MaxTextureSide, MaxPixelCount = (long)Limits.MaxTextureSide * Limits.MaxTextureSide };
        if (!Texture2D.TryDecode(Archive.Read(path), out var texture, out var error, options))
            throw new BundleException($"texture '{path}' cannot be read: {error.Message}");
        texture.Name = Path.GetFileNameWithoutExtension(path);
        Assets[path] = texture;
        return texture;
    }
}
