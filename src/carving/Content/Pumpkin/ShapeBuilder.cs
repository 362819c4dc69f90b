using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Collects vertices and triangles for the content's own shapes, with the engine's winding
/// (clockwise as seen from the front).
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A surface around the y axis: rings from bottom to top of segments + 1 vertices each, at
    /// θ = 2π·i/segments with x = cos θ, z = sin θ. Pole rings close the surface with triangles.
    /// </summary>
    public void AddRevolution(int segments, int ringCount, Func<float, int, (Vector3 Position, Vector3 Normal)> surface,
        Func<int, float> ringV, Func<int, bool> isPole)
    {
        int first = VertexCount;
        int stride = segments + 1;
        for (int j = 0; j < ringCount; j++)
        {
            bool pole = isPole(j);
            for (int i = 0; i <= segments; i++)
            {
                float s = pole ? Math.Min(i + 0.5f, segments) : i;
                var (position, normal) = surface(MathF.Tau * s / segments, j);
                AddVertex(position, normal, new Vector2(s / segments, ringV(j)));
            }
        }
        for (int j = 0; j + 1 < ringCount; j++)
        {
            bool bottomPole = isPole(j), topPole = isPole(j + 1);
            for (int i = 0; i < segments; i++)
            {
                int bl = first + j * stride + i;
                int br = bl + 1, tl = bl + stride, tr = tl + 1;
                if (!bottomPole) AddTriangle(bl, tl, br);
                if (!topPole) AddTriangle(tl, tr, br);
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            vertices = [.. _positions],
            normals = [.. _normals],
            uv = [.. _uv],
            triangles = [.. _indices],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
