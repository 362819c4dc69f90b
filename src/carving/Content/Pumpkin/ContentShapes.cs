/*
 * Makes a drawable child node in one call, giving it a place under its parent, a mesh and a single
 * material.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Shorthand for a node with a mesh and a material.</summary>
internal static class ContentShapes
{
    /// <summary>
    /// Position, scale and rotation are relative to the parent; leaving out scale gives full size,
    /// and leaving out euler gives no rotation.
    /// </summary>
    public static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 position,
        Vector3? scale = null, Vector3? euler = null)
    {
        var node = new Node(name, parent)
        {
            LocalPosition = position,
            LocalScale = scale ?? Vector3.One,
            LocalRotation = euler is { } e ? MathX.Euler(e) : Quaternion.Identity,
        };
        node.AddComponent<MeshFilter>(f => f.mesh = mesh);
        node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [material]);
        return node;
    }
}
