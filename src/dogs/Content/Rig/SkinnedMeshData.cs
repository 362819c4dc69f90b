using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>A body mesh in its bind pose, each vertex's bones, and each bone's bind pose in model space. Shared by every copy of a dog.</summary>
public sealed class SkinnedMeshData(Mesh bindMesh, SkinWeight[] weights, Matrix4x4[] bindPoses) : Asset
{
    public Mesh bindMesh { get; } = bindMesh;
    public SkinWeight[] weights { get; } = weights;

    /// <summary>Bone to model space at bind time, per bone index.</summary>
    public Matrix4x4[] bindPoses { get; } = bindPoses;

    /// <summary>Model to bone space at bind time.</summary>
    public Matrix4x4[] inverseBindPoses { get; } = bindPoses.Select(m => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity).ToArray();
}
