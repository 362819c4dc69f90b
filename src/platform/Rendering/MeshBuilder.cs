using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>Collects vertices and triangles for the procedural generators.</summary>
public sealed class MeshBuilder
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

    /// <summary>Corners clockwise as seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Corners as seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(int bottomLeft, int topLeft, int topRight, int bottomRight)
    {
        AddTriangle(bottomLeft, topLeft, topRight);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    /// <summary>
    /// A flat rectangle facing <c>Cross(up, right)</c>, split into a grid; u runs along
    /// <paramref name="right"/> and v along <paramref name="up"/>.
    /// </summary>
    public void AddPanel(Vector3 center, Vector3 right, Vector3 up, int columns, int rows)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(up, right));
        int first = VertexCount;
        for (int j = 0; j <= rows; j++)
        {
            float v = (float)j / rows;
            for (int i = 0; i <= columns; i++)
            {
                float u = (float)i / columns;
                AddVertex(center + right * (2f * u - 1f) + up * (2f * v - 1f), normal, new Vector2(u, v));
            }
        }
        int stride = columns + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int bl = first + j * stride + i;
                AddQuad(bl, bl + stride, bl + stride + 1, bl + 1);
            }
        }
    }

    /// <summary>
    /// A surface around the y axis: rings from bottom to top, each of segments + 1 vertices
    /// (the last repeats the first with u = 1 for the texture seam). Angle θ = 2π·i/segments runs
    /// so that x = cos θ, z = sin θ, which is rightwards as seen from outside; so quads of
    /// (ring j, ring j + 1) are clockwise from outside. A ring of radius zero (a pole) gets one
    /// vertex per segment at the segment's middle angle and only the non-degenerate triangle.
    /// </summary>
    /// <param name="surface">Position and outward normal at (θ, ring).</param>
    /// <param name="ringV">Texture v of each ring.</param>
    /// <param name="isPole">Whether the ring sits on the axis.</param>
    /// <param name="connectsToNext">False where two rings coincide to make a crease.</param>
    public void AddRevolution(int segments, int ringCount,
        Func<float, int, (Vector3 Position, Vector3 Normal)> surface,
        Func<int, float> ringV, Func<int, bool> isPole, Func<int, bool>? connectsToNext = null)
    {
        int first = VertexCount;
        int stride = segments + 1;
        for (int j = 0; j < ringCount; j++)
        {
            bool pole = isPole(j);
            float v = ringV(j);
            for (int i = 0; i <= segments; i++)
            {
                float s = pole ? Math.Min(i + 0.5f, segments) : i;
                float theta = MathF.Tau * s / segments;
                var (position, normal) = surface(theta, j);
                AddVertex(position, normal, new Vector2(s / segments, v));
            }
        }
        for (int j = 0; j + 1 < ringCount; j++)
        {
            if (connectsToNext is not null && !connectsToNext(j))
                continue;
            bool bottomPole = isPole(j), topPole = isPole(j + 1);
            if (bottomPole && topPole)
                continue;
            for (int i = 0; i < segments; i++)
            {
                int bl = first + j * stride + i;
                int br = bl + 1, tl = bl + stride, tr = tl + 1;
                if (!bottomPole && !topPole)
                    AddQuad(bl, tl, tr, br);
                else if (bottomPole)
                    AddTriangle(bl, tl, tr); // bl stands for the whole pole segment
                else
                    AddTriangle(bl, tl, br); // tl stands for the whole pole segment
            }
        }
    }

    /// <summary>
    /// A closed surface round the y axis given by its point at (θ, φ), with φ from 0 at the
    /// bottom pole to π at the top pole over <paramref name="rings"/> steps: lobed bodies, fruit,
    /// heads. Normals come from central differences, so along a crease they give its bisector;
    /// the poles sit on the axis with normals straight down and up; v runs with φ.
    /// </summary>
    public void AddClosedRevolution(int segments, int rings, Func<float, float, Vector3> surface)
    {
        AddRevolution(segments, rings + 1,
            (theta, j) =>
            {
                float phi = MathF.PI * j / rings;
                if (j == 0)
                    return (new Vector3(0, surface(theta, 0f).Y, 0), -Vector3.UnitY);
                if (j == rings)
                    return (new Vector3(0, surface(theta, MathF.PI).Y, 0), Vector3.UnitY);
                const float H = 1e-3f;
                Vector3 dPhi = surface(theta, phi + H) - surface(theta, phi - H);
                Vector3 dTheta = surface(theta + H, phi) - surface(theta - H, phi);
                return (surface(theta, phi), Vector3.Normalize(Vector3.Cross(dPhi, dTheta)));
            },
            j => (float)j / rings,
            j => j == 0 || j == rings);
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
