using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>One mesh drawn with one material by one camera.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public Material Material;
    public GpuMesh Mesh;
    public ShaderEntry Shader;
    public Matrix4x4 ObjectToWorld;
    public int Queue;
    public bool Transparent;
    public float DistanceSquared;
    /// <summary>Which of the camera's chosen lights shine on this node's layer (bit per light).</summary>
    public int LightBits;
    /// <summary>Order of collection, to keep sorting deterministic.</summary>
    public int Sequence;
}
