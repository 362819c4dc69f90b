/*
 * Tests the bundle format in both directions and the checks that stand before it. One test writes
 * a bundle and compares what is read back; the table of BadBundles spoils that same bundle in one
 * place per case and expects a refusal with a given reason. The remaining tests go to
 * BundleArchive.Open directly, with small hand-packed archives, to find the exact edges of the
 * limits and of the allowed entry names.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Bundles;

namespace Kestrel.Shell.Tests.Bundles;

public class BundleFormatTests
{
    [Fact]
    public void A_written_bundle_reads_back_with_its_tree_meshes_materials_textures_and_scenes()
    {
        using var host = new HeadlessHost();
        var bundle = BundleFormat.Read(BundleFiles.Valid());

        Assert.Equal("static_model", bundle.name);
        var root = Assert.Single(bundle.Templates);
        // LoadAsset must hand out the same template node that Templates lists, not a copy.
        Assert.Same(root, bundle.LoadAsset("static_model"));
        var body = root.Find("Body")!;
        Assert.Equal(new Vector3(0, 0.1f, 0), body.LocalPosition);
        var mesh = body.GetComponent<MeshFilter>()!.mesh!;
        var box = MeshFactory.Box(new Vector3(0.2f, 0.2f, 0.2f));
        // Equality is exact, with no tolerance: writing to glTF and reading back may not round or
        // reorder anything.
        Assert.Equal(box.vertices, mesh.vertices);
        Assert.Equal(box.triangles, mesh.triangles);
        Assert.Equal(box.uv, mesh.uv);
        var material = body.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(ShaderNames.Standard, material.ShaderName);
        Assert.Equal(new Color(0.9f, 0.4f, 0.1f, 1), material.color);
        var texture = (Texture2D)material.mainTexture!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // The texture is two rows high, so with a vertical flip the red pixel would be at (1, 0)
        // and this would fail.
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(1, 1));
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), body.GetComponent<BoxCollider>()!.size);
        var bow = body.Find("Bow")!;
        Assert.Equal(new Vector3(2, 2, 2), bow.LocalScale);
        Assert.NotNull(bow.GetComponent<HideOnLoad>());
        Assert.Equal(["scenes/Stage.json"], bundle.GetAllScenePaths());
        // Templates, two meshes, a texture.
        Assert.Equal(4, bundle.LoadAllAssets().Count);
    }

    /// <summary>
    /// Starts from a valid bundle each time, so the one change made is the only reason for a
    /// refusal. The indexer adds an entry or replaces an existing one.
    /// </summary>
    private static byte[] Spoil(Action<Dictionary<string, byte[]>> change)
    {
        var entries = BundleFiles.Entries(BundleFiles.Valid());
        change(entries);
        return BundleFiles.Pack(entries);
    }

    /// <summary>
    /// Cases edit this JSON by text replacement, so their search strings must match the writer's
    /// spacing, as in "name": "Bow". If the writer's layout changes, Replace finds nothing, the
    /// bundle stays valid and the case fails because no exception comes.
    /// </summary>
    private static string Template(Dictionary<string, byte[]> e) => System.Text.Encoding.UTF8.GetString(e["templates/static_model.json"]);

    /// <summary>
    /// Each row holds a label, a factory and a part of the expected message. The archive comes from
    /// a factory and not as bytes because building it creates nodes, which should happen inside the
    /// test, once its host exists.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadBundles => new()
    {
        { "not a zip", () => BundleFiles.Text("hello"), "not a zip archive" },
        { "no manifest", () => Spoil(e => e.Remove("manifest.json")), "no manifest.json" },
        { "entry outside the root", () => Spoil(e => e["../evil.json"] = BundleFiles.Text("{}")), "points outside the bundle" },
        { "entry in a parent step", () => Spoil(e => e["templates/../../x.png"] = [1]), "points outside the bundle" },
        { "absolute entry", () => Spoil(e => e["/etc/passwd"] = [1]), "absolute or unsafe path" },
        { "drive letter", () => Spoil(e => e["C:/x.json"] = [1]), "absolute or unsafe path" },
        { "back-slash path", () => Spoil(e => e["templates\\x.json"] = [1]), "absolute or unsafe path" },
        { "manifest naming a path outside", () => Spoil(e => e["manifest.json"] = BundleFiles.Text("""{"format":"kestrel-bundle","version":1,"name":"x","templates":["../t.json"]}""")), "points outside the bundle" },
        { "oversize entry", () => Spoil(e => e["textures/big.png"] = new byte[3 << 20]), "more than" },
        { "malformed manifest", () => Spoil(e => e["manifest.json"] = BundleFiles.Text("{\"format\": ")), "'manifest.json' is not valid JSON" },
        { "wrong format version", () => Spoil(e => e["manifest.json"] = BundleFiles.Text("""{"format":"kestrel-bundle","version":9,"name":"x"}""")), "format version 9 is not supported" },
        { "malformed template", () => Spoil(e => e["templates/static_model.json"] = BundleFiles.Text("[1, 2")), "is not valid JSON" },
        { "type named by the file", () => Spoil(e => e["templates/static_model.json"] = BundleFiles.Text(Template(e).Replace("\"BoxCollider\"", "\"System.Diagnostics.Process\""))), "component type 'System.Diagnostics.Process' is not allowed" },
        { "shell type not in the allow-list", () => Spoil(e => e["templates/static_model.json"] = BundleFiles.Text(Template(e).Replace("\"HideOnLoad\"", "\"Kestrel.Shell.Links.Links\""))), "is not allowed in bundles" },
        { "unknown field", () => Spoil(e => e["templates/static_model.json"] = BundleFiles.Text(Template(e).Replace("\"size\":", "\"command\": \"rm\", \"size\":"))), "unknown field 'command'" },
        { "malformed glTF", () => Spoil(e => e["meshes/BodyMesh.glb"] = BundleFiles.Text("glTF but not really")), "mesh 'meshes/BodyMesh.glb' is not valid glTF" },
        { "missing mesh", () => Spoil(e => e.Remove("meshes/BodyMesh.glb")), "has no file 'meshes/BodyMesh.glb'" },
        { "broken texture", () => Spoil(e => e["textures/Paint.png"] = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2]), "texture 'textures/Paint.png' cannot be read" },
        { "layer out of range", () => Spoil(e => e["templates/static_model.json"] = BundleFiles.Text(Template(e).Replace("\"name\": \"Bow\"", "\"name\": \"Bow\", \"layer\": 40"))), "layer 40 is not between 0 and 31" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Every_bad_bundle_is_refused_with_a_reason_before_anything_is_created(string name, Func<byte[]> make, string reason)
    {
        using var host = new HeadlessHost();
        var data = make();
        // Taken after make(), since building the archive creates templates too. Only what Read
        // adds would alter the count.
        int templatesBefore = host.Scenes.TemplateScene.RootCount;
        // The entry limit is lowered to 2 << 20 = 2,097,152 bytes, so the oversize case, with 3 <<
        // 20 = 3,145,728, goes over it while the ordinary entries stay under.
        var e = Assert.Throws<BundleException>(() => BundleFormat.Read(data, new BundleLimits { MaxEntryBytes = 2 << 20 }));
        Assert.Contains(reason, e.Message);
        // The message ends up in a one-line log entry, so it may not contain a line break.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(templatesBefore, host.Scenes.TemplateScene.RootCount);
        // The name only labels the case in the test results.
        Assert.NotNull(name);
    }

    [Fact]
    public void Totals_and_entry_counts_are_limited_on_what_is_inflated()
    {
        // Five entries of 1000 zero bytes inflate to 5000, over the limit of 4000, though zeros
        // compress to almost nothing. The limit therefore has to act on the inflated size and not
        // on the archive's.
        var many = Enumerable.Range(0, 5).Select(i => new KeyValuePair<string, byte[]>($"f{i}.bin", new byte[1000])).ToList();
        var zip = BundleFiles.Pack(many);
        Assert.Contains("inflates to more than 4000 bytes", Assert.Throws<BundleException>(() => BundleArchive.Open(zip, new BundleLimits { MaxTotalBytes = 4000 })).Message);
        Assert.Contains("5 entries, more than 4", Assert.Throws<BundleException>(() => BundleArchive.Open(zip, new BundleLimits { MaxEntries = 4 })).Message);
        Assert.Equal(5, BundleArchive.Open(zip, BundleLimits.Default).Paths.Count);
    }

    /// <summary>
    /// None of these names leads out of the bundle; their form alone is enough for refusal. The
    /// message is not checked, only the exception type.
    /// </summary>
    [Theory]
    [InlineData("a/./b.json")]
    [InlineData("a//b.json")]
    [InlineData(".")]
    [InlineData("a/\u0001.json")]
    public void Entry_names_with_empty_dot_or_control_parts_are_refused(string name)
    {
        var zip = BundleFiles.Pack([new(name.Replace("\\u0001", "\u0001"), [1])]);
        Assert.Throws<BundleException>(() => BundleArchive.Open(zip, BundleLimits.Default));
    }

    [Fact]
    public void Limits_are_inclusive_and_folder_entries_hold_nothing()
    {
        // 255 + 4 = 259 characters, which is accepted; the last assertion shows that 261 are not.
        var name = new string('n', 255) + ".bin";
        // Three entries but two files: the folder counts towards MaxEntries, adds no bytes and
        // does not appear in Paths. The total is 0 + 100 + 100 = 200.
        var zip = BundleFiles.Pack([new("folder/", []), new(name, new byte[100]), new("b.bin", new byte[100])]);
        var exact = new BundleLimits { MaxArchiveBytes = zip.Length, MaxEntries = 3, MaxEntryBytes = 100, MaxTotalBytes = 200 };
        var archive = BundleArchive.Open(zip, exact);
        // The order of Paths is not relied on: sorted by ordinal "b.bin" comes before the n's, and
        // Reverse then puts the long name first.
        Assert.Equal([name, "b.bin"], archive.Paths.Order(StringComparer.Ordinal).Reverse());
        Assert.Equal(100, archive.Read("b.bin").Length);
        // From here each line lowers a single limit by one below the exact fit, so only that limit
        // can be the cause of the exception.
        Assert.Throws<BundleException>(() => BundleArchive.Open(zip, exact with { MaxArchiveBytes = zip.Length - 1 }));
        Assert.Throws<BundleException>(() => BundleArchive.Open(zip, exact with { MaxEntries = 2 }));
        Assert.Throws<BundleException>(() => BundleArchive.Open(zip, exact with { MaxEntryBytes = 99 }));
        Assert.Throws<BundleException>(() => BundleArchive.Open(zip, exact with { MaxTotalBytes = 199 }));
        Assert.Throws<BundleException>(() => BundleArchive.Open(BundleFiles.Pack([new(new string('n', 261), [1])]), BundleLimits.Default));
    }
}
