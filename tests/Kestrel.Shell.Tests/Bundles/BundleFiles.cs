/*
 * Supplies the bundle tests with archives as byte arrays. Valid builds nodes in memory and has
 * BundleFormat write them, while Entries and Pack take such an archive apart and put it together
 * again, so a test can spoil one entry between the two. Names and values in Valid are repeated in
 * the tests' assertions and must change together with them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Kestrel.Platform;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Bundles;

namespace Kestrel.Shell.Tests.Bundles;

/// <summary>Bundles for the tests: a real one written by the format, and hand-made archives to spoil.</summary>
internal static class BundleFiles
{
    /// <summary>"static_model": a box with a child sphere, a striped texture and a collider; plus the scene "Stage".</summary>
    public static byte[] Valid()
    {
        var root = Node.CreateTemplate("static_model");
        var body = new Node("Body", root) { LocalPosition = new Vector3(0, 0.1f, 0) };
        // The mesh name decides the entry name, meshes/BodyMesh.glb, which the bad-bundle cases
        // replace or remove.
        body.AddComponent<MeshFilter>(f => f.mesh = new Mesh { Name = "BodyMesh" }.CopyFrom(MeshFactory.Box(new Vector3(0.2f, 0.2f, 0.2f))));
        // Width and height differ, and a single pixel off the first row is red, so a swapped size
        // or a flipped image would be noticed on reading.
        var texture = new Texture2D(4, 2) { Name = "Paint" };
        texture.SetPixel(1, 1, new Color(1, 0, 0, 1));
        texture.Apply();
        var material = new Material(ShaderNames.Standard) { Name = "Paint", color = new Color(0.9f, 0.4f, 0.1f, 1), mainTexture = texture };
        body.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        body.AddComponent<BoxCollider>(b => b.size = new Vector3(0.2f, 0.2f, 0.2f));
        var bow = new Node("Bow", body) { LocalScale = new Vector3(2, 2, 2) };
        bow.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Sphere(0.05f, 8, 6));
        bow.AddComponent<HideOnLoad>();
        var stage = Node.CreateTemplate("Stage Root");
        new Node("Spot", stage).AddComponent<Light>(l => { l.type = LightType.Point; l.range = 3; });
        return BundleFormat.Write("static_model", [root], new Dictionary<string, IReadOnlyList<Node>> { ["Stage"] = [stage] });
    }

    /// <summary>
    /// Gives a factory-made mesh a name of its own; returning the target lets the call stand in an
    /// initialiser.
    /// </summary>
    private static Mesh CopyFrom(this Mesh target, Mesh source)
    {
        target.vertices = source.vertices;
        target.normals = source.normals;
        target.uv = source.uv;
        target.triangles = source.triangles;
        return target;
    }

    /// <summary>The entries of a bundle, to change and pack again.</summary>
    public static Dictionary<string, byte[]> Entries(byte[] zip)
    {
        // ToDictionary reads every entry at once, before the archive is disposed. It throws if two
        // entries have the same name.
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    /// <summary>
    /// Names are written as given, with no check, so paths that leave the root can be packed.
    /// </summary>
    public static byte[] Pack(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var output = new MemoryStream();
        // Disposing the ZipArchive writes the central directory, so this block must end before
        // ToArray, or the bytes would not be a complete zip.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return output.ToArray();
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
}
