using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>
/// Deforms the dog's body mesh to follow its bones: each vertex moves with one bone or a blend of
/// two. The renderer has no skinning of its own, so this runs on the CPU once per frame after
/// every late update (the head controller turns the neck there) and before rendering.
/// </summary>
public sealed class DogSkin : Component
{
    public SkinnedMeshData? data;
    public Node[] bones = [];
    /// <summary>The space the mesh is drawn in (the body renderer's node).</summary>
    public MeshFilter? target;

    [RuntimeState] private Mesh? _mesh;
    [RuntimeState] private Matrix4x4[] _skin = [];

    /// <summary>This dog's own deformed copy of the body mesh.</summary>
    public Mesh? DeformedMesh => _mesh;

    protected override void Awake()
    {
        if (data is null || target is null) return;
        var bind = data.bindMesh;
        _mesh = new Mesh
        {
            Name = bind.Name + " (Skinned)",
            vertices = (Vector3[])bind.vertices.Clone(),
            normals = (Vector3[])bind.normals.Clone(),
            colors = bind.colors,
            triangles = bind.triangles,
        };
        target.mesh = _mesh;
        _skin = new Matrix4x4[bones.Length];
    }

    protected override void OnEnable() => DogSkinSystem.For(Engine.Current).Add(this);

    protected override void OnDisable() => DogSkinSystem.For(Engine.Current).Remove(this);

    /// <summary>Poses the mesh from the bones as they stand now.</summary>
    public void Deform()
    {
        if (data is null || _mesh is null || target is null) return;
        var toSpace = target.Node.WorldToLocal;
        for (int b = 0; b < bones.Length; b++)
            _skin[b] = data.inverseBindPoses[b] * (bones[b].LocalToWorld * toSpace);
        var src = data.bindMesh.vertices;
        var srcN = data.bindMesh.normals;
        var dst = _mesh.vertices;
        var dstN = _mesh.normals;
        var w = data.weights;
        for (int i = 0; i < src.Length; i++)
        {
            var sw = w[i];
            ref readonly Matrix4x4 m0 = ref _skin[sw.bone0];
            if (sw.weight1 == 0f)
            {
                dst[i] = Vector3.Transform(src[i], m0);
                dstN[i] = Vector3.TransformNormal(srcN[i], m0);
            }
            else
            {
                ref readonly Matrix4x4 m1 = ref _skin[sw.bone1];
                float t = sw.weight1;
                dst[i] = Vector3.Lerp(Vector3.Transform(src[i], m0), Vector3.Transform(src[i], m1), t);
                dstN[i] = Vector3.Lerp(Vector3.TransformNormal(srcN[i], m0), Vector3.TransformNormal(srcN[i], m1), t);
            }
        }
        _mesh.MarkModified();
    }
}
