namespace Kestrel.Platform.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>Shared with every other filter that uses it; templates share it too.</summary>
    public Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
