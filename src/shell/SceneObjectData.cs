using System.Runtime.CompilerServices;
using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>One node of a scene snapshot and the children it had when the snapshot was taken.</summary>
public sealed class SceneObjectData
{
    public Node sceneObject;
    public List<SceneObjectData> children = new();

    private Dictionary<Node, SceneObjectData>? _childIndex;

    public SceneObjectData(Node node) => sceneObject = node;

    /// <summary>The child entry for <paramref name="node"/>, found by hashing so large trees compare quickly.</summary>
    public SceneObjectData? FindChild(Node node)
    {
        if (children.Count < 8)
        {
            foreach (var c in children)
                if (ReferenceEquals(c.sceneObject, node)) return c;
            return null;
        }
        _childIndex ??= BuildIndex(children);
        return _childIndex.GetValueOrDefault(node);
    }

    internal static Dictionary<Node, SceneObjectData> BuildIndex(List<SceneObjectData> entries)
    {
        var index = new Dictionary<Node, SceneObjectData>(entries.Count, ReferenceEqualityComparer.Instance);
        foreach (var e in entries) index.TryAdd(e.sceneObject, e);
        return index;
    }

    /// <summary>Equal when both entries refer to the same node and that node still exists.</summary>
    public override bool Equals(object? obj) =>
        obj is SceneObjectData other && ReferenceEquals(sceneObject, other.sceneObject) && sceneObject.IsAlive;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
