using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>
/// Collects the closed pieces of a dog's body in its bind pose, each vertex with a colour and its
/// bones. Every piece is a closed surface and neighbouring pieces share a ball at their joint, so
/// turning a joint never opens a gap.
/// </summary>
public sealed class SkinBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colors = [];
    private readonly List<SkinWeight> _weights = [];
    private readonly List<int> _indices = [];

    /// <summary>Colour of the coat at a bind-pose point with its outward normal.</summary>
    public delegate Color Paint(Vector3 position, Vector3 normal);

    public int VertexCount => _positions.Count;

    /// <summary>
    /// A sphere-swept segment: balls of radius <paramref name="ra"/> at <paramref name="a"/> and
    /// <paramref name="rb"/> at <paramref name="b"/> joined by the cone tangent to both; normals are
    /// exact, so shading runs smoothly over the seam between the cone and the caps. <paramref name="squash"/>
    /// scales across the segment (x along <paramref name="side"/>, y along the third axis).
    /// </summary>
    public void Capsule(Vector3 a, Vector3 b, float ra, float rb, Paint paint, Func<Vector3, SkinWeight> weight,
        Vector2? squash = null, Vector3? side = null, int segments = 14, int capRings = 5)
    {
        Vector3 axisVector = b - a;
        float d = axisVector.Length();
        Vector3 axis = d > 1e-6f ? axisVector / d : Vector3.UnitY;
        Vector3 hint = side ?? (MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        Vector3 x = Vector3.Normalize(Vector3.Cross(hint, axis));
        if (side is not null) x = Vector3.Normalize(hint - axis * Vector3.Dot(hint, axis));
        Vector3 y = Vector3.Cross(axis, x);
        Vector2 s = squash ?? Vector2.One;
        float sinPhi = d > 1e-6f ? Math.Clamp((ra - rb) / d, -0.999f, 0.999f) : 0f;
        float phi = MathF.Asin(sinPhi);

        // Rings of latitude α (the axis component of the normal is sin α): cap A up to φ, cap B from φ.
        var rings = new List<(float alpha, bool onB)>();
        for (int k = 0; k <= capRings; k++) rings.Add((-MathF.PI / 2 + (phi + MathF.PI / 2) * k / capRings, false));
        for (int k = 0; k <= capRings; k++) rings.Add((phi + (MathF.PI / 2 - phi) * k / capRings, true));

        int first = VertexCount;
        foreach (var (alpha, onB) in rings)
        {
            float ca = MathF.Cos(alpha), sa = MathF.Sin(alpha);
            for (int i = 0; i < segments; i++)
            {
                float theta = MathF.Tau * i / segments;
                Vector3 radial = x * MathF.Cos(theta) + y * MathF.Sin(theta);
                Vector3 n = radial * ca + axis * sa;
                Vector3 local = n * (onB ? rb : ra);
                // Squash across the axis: scale the x and y components of the offset, and inversely the normal's.
                float lx = Vector3.Dot(local, x), ly = Vector3.Dot(local, y), lz = Vector3.Dot(local, axis);
                Vector3 p = (onB ? b : a) + x * (lx * s.X) + y * (ly * s.Y) + axis * lz;
                float nx = Vector3.Dot(n, x), ny = Vector3.Dot(n, y), nz = Vector3.Dot(n, axis);
                Vector3 normal = Vector3.Normalize(x * (nx / s.X) + y * (ny / s.Y) + axis * nz);
                Add(p, normal, paint, weight);
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int i = 0; i < segments; i++)
            {
                int i1 = (i + 1) % segments;
                int p00 = first + r * segments + i, p01 = first + r * segments + i1;
                int p10 = first + (r + 1) * segments + i, p11 = first + (r + 1) * segments + i1;
                Triangle(p00, p10, p11);
                Triangle(p00, p11, p01);
            }
    }

    /// <summary>An ellipsoid with radii along the given axes.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Quaternion rotation, Paint paint, Func<Vector3, SkinWeight> weight,
        int segments = 16, int rings = 10)
    {
        int first = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int i = 0; i < segments; i++)
            {
                float u = MathF.Tau * i / segments;
                var unit = new Vector3(MathF.Sin(v) * MathF.Cos(u), -MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                Vector3 p = center + Vector3.Transform(unit * radii, rotation);
                Vector3 n = Vector3.Normalize(Vector3.Transform(unit / radii, rotation));
                Add(p, n, paint, weight);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int i1 = (i + 1) % segments;
                int p00 = first + r * segments + i, p01 = first + r * segments + i1;
                int p10 = first + (r + 1) * segments + i, p11 = first + (r + 1) * segments + i1;
                Triangle(p00, p10, p11);
                Triangle(p00, p11, p01);
            }
    }

    /// <summary>
    /// A closed tube through elliptical rings (centre, half width, half height) along a path, its
    /// ends closed where the rings shrink to points; normals from the surface's own slopes.
    /// </summary>
    public void Sweep(IReadOnlyList<(Vector3 center, float halfWidth, float halfHeight)> rings, Paint paint, Func<Vector3, SkinWeight> weight, int segments = 28)
    {
        int n = rings.Count;
        var grid = new Vector3[n, segments];
        for (int r = 0; r < n; r++)
            for (int i = 0; i < segments; i++)
            {
                float u = MathF.Tau * i / segments;
                var (c, w, h) = rings[r];
                grid[r, i] = c + new Vector3(MathF.Cos(u) * w, MathF.Sin(u) * h, 0f);
            }
        int first = VertexCount;
        for (int r = 0; r < n; r++)
            for (int i = 0; i < segments; i++)
            {
                Vector3 du = grid[r, (i + 1) % segments] - grid[r, (i + segments - 1) % segments];
                Vector3 dv = grid[Math.Min(r + 1, n - 1), i] - grid[Math.Max(r - 1, 0), i];
                Vector3 normal;
                if (rings[r].halfWidth < 1e-5f) normal = r == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                else
                {
                    normal = Vector3.Cross(dv, du);
                    // Outward: away from the ring's centre.
                    if (Vector3.Dot(normal, grid[r, i] - rings[r].center) < 0f) normal = -normal;
                    normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Normalize(grid[r, i] - rings[r].center);
                }
                Add(grid[r, i], normal, paint, weight);
            }
        for (int r = 0; r + 1 < n; r++)
            for (int i = 0; i < segments; i++)
            {
                int i1 = (i + 1) % segments;
                int p00 = first + r * segments + i, p01 = first + r * segments + i1;
                int p10 = first + (r + 1) * segments + i, p11 = first + (r + 1) * segments + i1;
                Triangle(p00, p10, p11);
                Triangle(p00, p11, p01);
            }
    }

    private void Add(Vector3 p, Vector3 n, Paint paint, Func<Vector3, SkinWeight> weight)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add((Color32)paint(p, n));
        _weights.Add(weight(p));
    }

    /// <summary>Adds the triangle wound so that it faces along its corners' normals; drops slivers.</summary>
    private void Triangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a], pb = _positions[b], pc = _positions[c];
        Vector3 face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-16f) return;
        Vector3 n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) >= 0f) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }
        else { _indices.Add(a); _indices.Add(c); _indices.Add(b); }
    }

    public SkinnedMeshData Build(string name, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh
        {
            Name = name,
            vertices = [.. _positions],
            normals = [.. _normals],
            colors = [.. _colors],
            triangles = [.. _indices],
        };
        mesh.RecalculateBounds();
        return new SkinnedMeshData(mesh, [.. _weights], bindPoses) { Name = name };
    }
}
