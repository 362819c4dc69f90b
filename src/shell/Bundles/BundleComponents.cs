/*
 * Translates components between bundle JSON and live nodes through one table of codecs keyed by
 * type name. Reading has two phases: Read checks the JSON and resolves meshes and textures through
 * the read context, then returns an action that adds the finished component to whatever node it is
 * given later. Writing goes the other way, finding the codec by the component's runtime type and
 * registering meshes and textures with the write context. Materials have no entry of their own;
 * they are read and written inside MeshRenderer by the helpers at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.ARPlayer;
using static Kestrel.Shell.Bundles.BundleJson;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// The only component types a bundle can create, each with the fields it may set. A type name in a
/// bundle is looked up here and nowhere else: a name that is not listed is refused, and no type is
/// ever resolved from the file's text.
/// </summary>
public static class BundleComponents
{
    /// <summary>
    /// Fields must name each key that Read consults and Write emits, apart from "type", because the
    /// outer Read refuses a component with any other key. Checks that can refuse the bundle belong
    /// in Read itself and not in the action it returns, which runs only when a node is created.
    /// </summary>
    internal sealed record Codec(
        Type Type,
        string[] Fields,
        Func<JsonElement, BundleReadContext, string, Action<Node>> Read,
        Func<Component, BundleWriteContext, JsonObject> Write);

    /// <summary>
    /// To allow another component, add an entry here; both directions and AllowedTypes work from
    /// this table. The lookup is ordinal, so 'light' does not match 'Light'.
    /// </summary>
    private static readonly Dictionary<string, Codec> ByName = new(StringComparer.Ordinal)
    {
        ["MeshFilter"] = new(typeof(MeshFilter), ["mesh"],
            (e, ctx, where) =>
            {
                // A missing "mesh" gives a filter with no mesh, which is also how Write stores
                // one. A "mesh" that is present must be text, so an explicit JSON null is refused.
                var mesh = e.TryGetProperty("mesh", out _) ? ctx.Mesh(String(e, "mesh", where)) : null;
                return n => n.AddComponent<MeshFilter>(f => f.mesh = mesh);
            },
            (c, ctx) => ((MeshFilter)c).mesh is { } m ? new JsonObject { ["mesh"] = ctx.Mesh(m) } : new JsonObject()),

        ["MeshRenderer"] = new(typeof(MeshRenderer), ["enabled", "materials"],
            (e, ctx, where) =>
            {
                bool enabled = Bool(e, "enabled", where, true);
                var materials = new List<Material>();
                if (e.TryGetProperty("materials", out var list))
                {
                    if (list.ValueKind != JsonValueKind.Array) throw new BundleException($"{where}: 'materials' is not a list");
                    int i = 0;
                    // The index goes into the error text, so a mistake in the second material is
                    // reported as "material 1".
                    foreach (var m in list.EnumerateArray()) materials.Add(ReadMaterial(m, ctx, $"{where} material {i++}"));
                }
                // Built once, outside the action, so each node the action runs on is handed the
                // same Material objects.
                var shared = materials.ToArray();
                return n => n.AddComponent<MeshRenderer>(r => { r.sharedMaterials = shared; r.Enabled = enabled; });
            },
            (c, ctx) =>
            {
                var r = (MeshRenderer)c;
                var list = new JsonArray();
                foreach (var m in r.sharedMaterials) list.Add(WriteMaterial(m, ctx));
                return new JsonObject { ["enabled"] = r.Enabled, ["materials"] = list };
            }),

        ["BoxCollider"] = new(typeof(BoxCollider), ["center", "size"],
            (e, _, where) =>
            {
                var center = Vector3(e, "center", where, default);
                // Without a size the box is 1 by 1 by 1; without a center it sits at the origin.
                var size = Vector3(e, "size", where, System.Numerics.Vector3.One);
                return n => n.AddComponent<BoxCollider>(b => { b.center = center; b.size = size; });
            },
            (c, _) => new JsonObject { ["center"] = Array3(((BoxCollider)c).center), ["size"] = Array3(((BoxCollider)c).size) }),

        ["SphereCollider"] = new(typeof(SphereCollider), ["center", "radius"],
            (e, _, where) =>
            {
                var center = Vector3(e, "center", where, default);
                float radius = Float(e, "radius", where, 0.5f);
                return n => n.AddComponent<SphereCollider>(s => { s.center = center; s.radius = radius; });
            },
            (c, _) => new JsonObject { ["center"] = Array3(((SphereCollider)c).center), ["radius"] = ((SphereCollider)c).radius }),

        ["Light"] = new(typeof(Light), ["lightType", "color", "intensity", "range"],
            (e, _, where) =>
            {
                // Write stores the enum member's own name, so each text accepted here has to equal
                // that name for a written light to be read back. A new light type needs a case
                // here.
                var kind = String(e, "lightType", where, "Directional") switch
                {
                    "Directional" => LightType.Directional,
                    "Point" => LightType.Point,
                    var other => throw new BundleException($"{where}: unknown light type '{other}'"),
                };
                // The type is spelled out in full to keep it apart from the Color method imported
                // from BundleJson.
                var color = Color(e, "color", where, Kestrel.Platform.Rendering.Color.White);
                float intensity = Float(e, "intensity", where, 1f), range = Float(e, "range", where, 10f);
                return n => n.AddComponent<Light>(l => { l.type = kind; l.color = color; l.intensity = intensity; l.range = range; });
            },
            (c, _) =>
            {
                var l = (Light)c;
                return new JsonObject { ["lightType"] = l.type.ToString(), ["color"] = Array4(l.color), ["intensity"] = l.intensity, ["range"] = l.range };
            }),

        ["HideOnLoad"] = new(typeof(HideOnLoad), [], (_, _, _) => n => n.AddComponent<HideOnLoad>(), (_, _) => new JsonObject()),
        ["NodeFunctions"] = new(typeof(NodeFunctions), [], (_, _, _) => n => n.AddComponent<NodeFunctions>(), (_, _) => new JsonObject()),
        ["VisibilityFunctions"] = new(typeof(VisibilityFunctions), [], (_, _, _) => n => n.AddComponent<VisibilityFunctions>(), (_, _) => new JsonObject()),
    };

    /// <summary>The type names a bundle may use.</summary>
    public static IReadOnlyCollection<string> AllowedTypes => ByName.Keys;

    internal static Action<Node> Read(JsonElement e, BundleReadContext ctx, string where)
    {
        // This check comes before String, whose TryGetProperty call would throw
        // InvalidOperationException on anything but an object.
        if (e.ValueKind != JsonValueKind.Object) throw new BundleException($"{where} is not a JSON object");
        var type = String(e, "type", where);
        if (!ByName.TryGetValue(type, out var codec)) throw new BundleException($"{where}: component type '{type}' is not allowed in bundles");
        // Only "type" and the codec's own fields pass, so a BoxCollider with a "radius" is refused
        // instead of having the field silently dropped.
        OnlyKeys(e, $"{where} ({type})", ["type", .. codec.Fields]);
        return codec.Read(e, ctx, $"{where} ({type})");
    }

    /// <summary>The component as JSON, or null for a type bundles cannot hold (it is left out).</summary>
    internal static JsonObject? Write(Component c, BundleWriteContext ctx)
    {
        foreach (var (name, codec) in ByName)
        {
            // The match is on the exact runtime type, so a component of a derived class is not
            // written as its base class.
            if (codec.Type != c.GetType()) continue;
            var json = codec.Write(c, ctx);
            var result = new JsonObject { ["type"] = name };
            // A JsonNode can have only one parent, so each value is removed from json before it
            // joins result; assigning it directly would throw. ToList takes a snapshot because
            // json changes during the loop. Building a new object also puts "type" first.
            foreach (var p in json.ToList())
            {
                json.Remove(p.Key);
                result[p.Key] = p.Value;
            }
            return result;
        }
        return null;
    }

    private static readonly string[] MaterialFields = ["name", "shader", "renderQueue", "color", "mainTexture", "textures", "floats", "colors"];

    private static Material ReadMaterial(JsonElement e, BundleReadContext ctx, string where)
    {
        // Also proves that e is an object, which the TryGetProperty calls below rely on.
        OnlyKeys(e, where, MaterialFields);
        var shader = String(e, "shader", where, ShaderNames.Standard);
        // The name must have 1 to 64 characters, each an ASCII letter, a digit, a slash, an
        // underscore, a space or a hyphen.
        if (shader.Length is 0 or > 64 || shader.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '/' or '_' or ' ' or '-')))
            throw new BundleException($"{where}: shader name '{shader}' is not allowed");
        var material = new Material(shader) { Name = String(e, "name", where, "material") };
        // Optional values are set only when present, so a missing one leaves whatever the Material
        // constructor chose. The fallbacks passed here and for "color" are therefore never used.
        if (e.TryGetProperty("renderQueue", out _)) material.RenderQueue = Int(e, "renderQueue", where, Material.GeometryQueue);
        if (e.TryGetProperty("color", out _)) material.color = Color(e, "color", where, Kestrel.Platform.Rendering.Color.White);
        if (e.TryGetProperty("mainTexture", out _)) material.mainTexture = ctx.Texture(String(e, "mainTexture", where));
        foreach (var (key, value) in Map(e, "textures", where)) material.SetTexture(key, ctx.Texture(TextValue(value, where, key)));
        foreach (var (key, value) in Map(e, "floats", where))
        {
            // A number too large for a float, such as 1e39, is read as infinity without an error,
            // so IsFinite has to refuse it.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f)) throw new BundleException($"{where}: float '{key}' is not a number");
            material.SetFloat(key, f);
        }
        // Map supplies the names and proves that "colors" is an object; Color then looks each name
        // up again to check its four numbers. The key is known to exist, so the default fallback
        // is never used.
        foreach (var (key, _) in Map(e, "colors", where)) material.SetColor(key, Color(e.GetProperty("colors"), key, where, default));
        return material;
    }

    /// <summary>
    /// As an iterator it runs only when enumerated, so a wrong kind throws from the caller's
    /// foreach. A missing key yields nothing, which lets WriteMaterial leave out empty maps.
    /// </summary>
    private static IEnumerable<(string, JsonElement)> Map(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var map)) yield break;
        if (map.ValueKind != JsonValueKind.Object) throw new BundleException($"{where}: '{key}' is not a JSON object");
        foreach (var p in map.EnumerateObject()) yield return (p.Name, p.Value);
    }

    private static string TextValue(JsonElement v, string where, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new BundleException($"{where}: '{key}' is not a text");

    /// <summary>
    /// Writes "textures", "floats" and "colors" but never the "color" and "mainTexture" shorthands,
    /// which only reading accepts.
    /// </summary>
    private static JsonObject WriteMaterial(Material m, BundleWriteContext ctx)
    {
        var json = new JsonObject { ["name"] = m.Name, ["shader"] = m.ShaderName, ["renderQueue"] = m.RenderQueue };
        var textures = new JsonObject();
        foreach (var (key, t) in m.Textures)
            if (t is Texture2D t2) textures[key] = ctx.Texture(t2);
        var floats = new JsonObject();
        foreach (var (key, f) in m.Floats) floats[key] = f;
        var colors = new JsonObject();
        foreach (var (key, c) in m.Colors) colors[key] = Array4(c);
        if (textures.Count > 0) json["textures"] = textures;
        if (floats.Count > 0) json["floats"] = floats;
        if (colors.Count > 0) json["colors"] = colors;
        return json;
    }
}
