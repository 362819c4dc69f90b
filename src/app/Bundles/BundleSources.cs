/*
 * Holds the catalogue of bundles that can be built in code, keyed by the name given on the command
 * line. Each entry pairs a description with a function that returns templates and scenes, and the
 * functions share GiftBox and Part to assemble their node trees. An engine must be running when a
 * Build function is called, while listing the entries builds nothing.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Bundles;

namespace Kestrel.App.Bundles;

/// <summary>
/// Scenes and templates assembled in code that <c>kestrel bundle</c> can write as bundles. Each
/// source builds its node trees under a running engine and names the bundle's templates and scenes.
/// </summary>
public static class BundleSources
{
    public sealed record Source(string Description, Func<(IReadOnlyList<Node> Templates, IReadOnlyDictionary<string, IReadOnlyList<Node>> Scenes)> Build);

    /// <summary>
    /// Only the functions are stored here, so reading the names or descriptions creates no nodes.
    /// Ordinal comparison makes names case-sensitive: "Showroom" does not find "showroom".
    /// </summary>
    public static IReadOnlyDictionary<string, Source> All { get; } = new Dictionary<string, Source>(StringComparer.Ordinal)
    {
        [LoadDefaultBundle.ModelName] = new("the default model: a Kestrel gift box with a ribbon and a bow", () =>
            ([GiftBox(LoadDefaultBundle.ModelName)], new Dictionary<string, IReadOnlyList<Node>>())),
        ["showroom"] = new("a scene with the gift box on a plinth under a lamp, and the box as a template", () =>
        {
            var plinth = Node.CreateTemplate("Plinth");
            Part(plinth, "Base", MeshFactory.Cylinder(0.25f, 0.1f, 32), new Vector3(0, 0.05f, 0), new Color(0.85f, 0.85f, 0.88f));
            var box = GiftBox("Gift Box");
            // A second, separate box, parented to the plinth. The base is 0.1 high and centred at
            // 0.05, so its top, where the box stands, is at 0.1.
            GiftBox("Gift Box", plinth).LocalPosition = new Vector3(0, 0.1f, 0);
            var lamp = new Node("Lamp", plinth) { LocalPosition = new Vector3(0, 1.2f, 0) };
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.intensity = 1.2f; l.range = 3f; l.color = new Color(1f, 0.93f, 0.8f); });
            return ([box], new Dictionary<string, IReadOnlyList<Node>> { ["Showroom"] = [plinth] });
        }),
    };

    /// <summary>A 20 cm box in Kestrel orange with a white ribbon, a lid and a bow; about 5 cm above its node.</summary>
    public static Node GiftBox(string name, Node? parent = null)
    {
        var root = parent is null ? Node.CreateTemplate(name) : new Node(name, parent);
        var orange = new Color(0.95f, 0.45f, 0.1f);
        var body = Part(root, "Body", MeshFactory.Box(new Vector3(0.2f, 0.16f, 0.2f)), new Vector3(0, 0.08f, 0), orange);
        // Part makes a new material for each call, so the stripes reach the body alone and not the
        // lid or ribbons.
        body.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = Stripes();
        body.AddComponent<BoxCollider>(b => b.size = new Vector3(0.2f, 0.16f, 0.2f));
        Part(root, "Lid", MeshFactory.Box(new Vector3(0.22f, 0.04f, 0.22f)), new Vector3(0, 0.18f, 0), new Color(1f, 0.55f, 0.2f));
        // Slightly larger than what it wraps, so its faces do not coincide with the box's: 0.205
        // high around 0.1 ends at 0.2025, just above the lid's top at 0.18 + 0.02 = 0.2.
        Part(root, "Ribbon", MeshFactory.Box(new Vector3(0.04f, 0.205f, 0.225f)), new Vector3(0, 0.1f, 0), Color.White);
        Part(root, "Ribbon Across", MeshFactory.Box(new Vector3(0.225f, 0.205f, 0.04f)), new Vector3(0, 0.1f, 0), Color.White);
        Part(root, "Bow", MeshFactory.Sphere(0.035f, 20, 12), new Vector3(0, 0.22f, 0), Color.White);
        return root;
    }

    private static Node Part(Node parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        // Renames the mesh it is given, so pass a new one for each part, as the callers do.
        mesh.Name = name;
        var node = new Node(name, parent) { LocalPosition = position };
        node.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var material = new Material(ShaderNames.Standard) { Name = name, color = color };
        node.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return node;
    }

    /// <summary>Soft diagonal stripes that make the box's texture visible.</summary>
    private static Texture2D Stripes()
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Bands 8 pixels wide along x + y: sums 0 to 7 are white, 8 to 15 grey, 16 to 23
                // white again. The pattern repeats every 16 pixels and 64 is a multiple of that,
                // so the texture tiles without a seam.
                bool stripe = (x + y) / 8 % 2 == 0;
                byte v = stripe ? (byte)255 : (byte)225;
                pixels[y * size + x] = new Color32(v, v, v, 255);
            }
        return new Texture2D(size, size, pixels) { Name = "Stripes" };
    }
}
