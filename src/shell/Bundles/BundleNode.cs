/*
 * Turns the JSON description of a node tree into live nodes and back. Read walks the JSON
 * recursively, checks each node and keeps its components as delegates, creating no Node itself;
 * Create later replays the result, each parent before its children. Write goes the other way and
 * leaves out optional keys whose value Read would fill in anyway. The node count lives in the read
 * context and so spans all trees read through it, while depth is passed down call by call.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform;
using static Kestrel.Shell.Bundles.BundleJson;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// A node tree read from a bundle and fully checked, not yet created. Creating it cannot fail,
/// so a bad bundle never leaves half a tree behind.
/// </summary>
internal sealed class BundleNode
{
    /// <summary>
    /// The keys OnlyKeys is given for a node; a key added to Read and Write has to be added here
    /// too.
    /// </summary>
    private static readonly string[] Fields = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    public string Name = "";
    public string Tag = Node.Untagged;
    public int Layer;
    public bool Active = true;
    public System.Numerics.Vector3 Position;
    public System.Numerics.Quaternion Rotation = System.Numerics.Quaternion.Identity;
    public System.Numerics.Vector3 Scale = System.Numerics.Vector3.One;
    public readonly List<Action<Node>> Components = new();
    public readonly List<BundleNode> Children = new();

    public static BundleNode Read(JsonElement e, BundleReadContext ctx, string where, int depth = 0)
    {
        // The root is depth 0, so with a limit of 64 a node 64 levels below it passes and its
        // child is refused, before the recursion goes deeper.
        if (depth > ctx.Limits.MaxDepth) throw new BundleException($"{where}: nodes are nested more than {ctx.Limits.MaxDepth} deep");
        if (++ctx.Nodes > ctx.Limits.MaxNodes) throw new BundleException($"the bundle has more than {ctx.Limits.MaxNodes} nodes");
        OnlyKeys(e, where, Fields);
        var node = new BundleNode
        {
            Name = String(e, "name", where),
            Tag = String(e, "tag", where, Node.Untagged),
            Layer = Int(e, "layer", where, 0),
            Active = Bool(e, "active", where, true),
            Position = Vector3(e, "position", where, default),
            Rotation = Quaternion(e, "rotation", where),
            Scale = Vector3(e, "scale", where, System.Numerics.Vector3.One),
        };
        if (node.Name.Length > 200) throw new BundleException($"{where}: the node name is longer than 200 characters");
        // Layers are used as bit positions in 32-bit masks, as in 1 << Layers.Room, so only 0 to
        // 31 fit.
        if (node.Layer is < 0 or > 31) throw new BundleException($"{where}: layer {node.Layer} is not between 0 and 31");
        where = $"{where} '{node.Name}'";
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new BundleException($"{where}: 'components' is not a list");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) node.Components.Add(BundleComponents.Read(c, ctx, $"{where} component {i++}"));
        }
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw new BundleException($"{where}: 'children' is not a list");
            foreach (var k in kids.EnumerateArray()) node.Children.Add(Read(k, ctx, $"{where} child", depth + 1));
        }
        return node;
    }

    /// <summary>Creates the tree under parent, or as a root (of the template scene when asTemplate).</summary>
    public Node Create(Node? parent, bool asTemplate)
    {
        // asTemplate counts only when there is no parent; children get a parent, so for them the
        // flag changes nothing.
        var node = parent is null ? asTemplate ? Node.CreateTemplate(Name) : new Node(Name) : new Node(Name, parent);
        node.Tag = Tag;
        node.Layer = Layer;
        node.LocalPosition = Position;
        node.LocalRotation = Rotation;
        node.LocalScale = Scale;
        foreach (var add in Components) add(node);
        foreach (var child in Children) child.Create(node, asTemplate);
        // Switched off last, so components and children are attached while this node's own flag is
        // still on.
        if (!Active) node.SetActive(false);
        return node;
    }

    public static JsonObject Write(Node node, BundleWriteContext ctx)
    {
        var comps = new JsonArray();
        foreach (var c in node.Components)
            if (BundleComponents.Write(c, ctx) is { } json) comps.Add(json);
        var kids = new JsonArray();
        foreach (var child in node.Children) kids.Add(Write(child, ctx));
        var result = new JsonObject
        {
            ["name"] = node.Name,
            ["position"] = Array3(node.LocalPosition),
            ["rotation"] = Array4(node.LocalRotation),
            ["scale"] = Array3(node.LocalScale),
        };
        // These omissions mirror the defaults in Read (untagged, layer 0, active); changing a
        // default on one side only would alter trees on a round trip.
        if (node.Tag != Node.Untagged) result["tag"] = node.Tag;
        if (node.Layer != 0) result["layer"] = node.Layer;
        if (!node.ActiveSelf) result["active"] = false;
        if (comps.Count > 0) result["components"] = comps;
        if (kids.Count > 0) result["children"] = kids;
        return result;
    }
}
