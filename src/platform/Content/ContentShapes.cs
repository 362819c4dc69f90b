using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Content;

/// <summary>
/// Shorthand for content made of meshes: a node with a mesh and a material. The shapes come
/// from <see cref="MeshFactory"/> (boxes, spheres, capsules, cylinders, lathes of a profile,
/// lobed bodies) or from a <see cref="MeshBuilder"/> (<see cref="MeshBuilder.AddRevolution"/>
/// for any surface round an axis, <see cref="MeshBuilder.AddClosedRevolution"/> for closed ones).
/// </summary>
public static class ContentShapes
{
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
