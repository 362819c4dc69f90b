using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// Procedural meshes centred on the origin, with outward unit normals, texture coordinates and
/// the clockwise-front winding described on <see cref="Mesh"/>. Round shapes have a texture seam
/// at θ = 0 (the +x side), where u wraps from 1 to 0, and v running from bottom to top.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of 24 vertices (hard edges); each face maps the whole texture, upright as seen from outside.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw new ArgumentOutOfRangeException(nameof(size), size, "Box sides must be positive.");
        Vector3 h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face: centre, half-vector to its right and half-vector up, as seen from outside.
        b.AddPanel(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), 1, 1);  // −z front
        b.AddPanel(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), 1, 1);  // +z back
        b.AddPanel(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), 1, 1);   // +x right
        b.AddPanel(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), 1, 1); // −x left
        b.AddPanel(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), 1, 1);   // +y top
        b.AddPanel(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), 1, 1); // −y bottom
        return b.ToMesh("Box");
    }

    /// <summary>A horizontal grid facing +y; u runs along +x and v along +z.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new MeshBuilder();
        b.AddPanel(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f), subdivisions, subdivisions);
        return b.ToMesh("Plane");
    }

    /// <summary>An upright rectangle facing −z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width, float height)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var b = new MeshBuilder();
        b.AddPanel(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), 1, 1);
        return b.ToMesh("Quad");
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        b.AddRevolution(segments, rings + 1,
            (theta, j) =>
            {
                Vector3 n = SphereDirection(theta, MathF.PI * j / rings, j == 0, j == rings);
                return (n * radius, n);
            },
            j => (float)j / rings,
            j => j == 0 || j == rings);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A cylinder along y with hemispherical ends; <paramref name="height"/> is the full height
    /// including the ends and is raised to 2·radius if smaller.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float halfCylinder = MathF.Max(height * 0.5f - radius, 0f);
        int capRings = Math.Max(2, segments / 4);
        int ringCount = 2 * (capRings + 1);
        float arc = MathF.PI * radius + 2f * halfCylinder;

        // Rings 0…capRings: bottom cap from pole to equator; then the top cap from equator to pole.
        float Phi(int j) => j <= capRings
            ? MathF.PI * 0.5f * j / capRings
            : MathF.PI * 0.5f * (1f + (float)(j - capRings - 1) / capRings);
        float CenterY(int j) => j <= capRings ? -halfCylinder : halfCylinder;
        float V(int j)
        {
            float s = Phi(j) * radius + (j <= capRings ? 0f : 2f * halfCylinder);
            return s / arc;
        }

        var b = new MeshBuilder();
        b.AddRevolution(segments, ringCount,
            (theta, j) =>
            {
                Vector3 n = SphereDirection(theta, Phi(j), j == 0, j == ringCount - 1);
                return (n * radius + new Vector3(0, CenterY(j), 0), n);
            },
            V,
            j => j == 0 || j == ringCount - 1);
        return b.ToMesh("Capsule");
    }

    /// <summary>A cylinder along y with flat caps (hard edges at the rims).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float half = height * 0.5f;
        var b = new MeshBuilder();
        b.AddRevolution(segments, 2,
            (theta, j) =>
            {
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                return (n * radius + new Vector3(0, j == 0 ? -half : half, 0), n);
            },
            j => j,
            _ => false);
        AddCap(b, radius, half, segments, top: true);
        AddCap(b, radius, -half, segments, top: false);
        return b.ToMesh("Cylinder");
    }

    /// <summary>
    /// Revolves a profile of (radius, height) points around the y axis. Trace the profile from
    /// the bottom upwards with the solid on the axis side, so that the surface faces away from
    /// the axis (a profile that starts and ends on the axis makes a closed solid). Normals are
    /// smooth along the profile; repeating a point makes a crease there.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2)
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        const float Epsilon = 1e-6f;
        foreach (Vector2 p in profile)
        {
            if (!(p.X >= 0f) || !float.IsFinite(p.Y) || !float.IsFinite(p.X))
                throw new ArgumentException($"Lathe profile point {p} must have a finite radius of zero or more.", nameof(profile));
        }

        int n = profile.Count;
        bool Degenerate(int k) => Vector2.Distance(profile[k], profile[k + 1]) <= Epsilon;
        var profileNormals = new Vector2[n];
        var arcLength = new float[n];
        for (int k = 0; k < n; k++)
        {
            Vector2 tangent = Vector2.Zero;
            if (k > 0 && !Degenerate(k - 1))
                tangent += Vector2.Normalize(profile[k] - profile[k - 1]);
            if (k < n - 1 && !Degenerate(k))
                tangent += Vector2.Normalize(profile[k + 1] - profile[k]);
            if (tangent.LengthSquared() < Epsilon)
                throw new ArgumentException($"Lathe profile point {k} has no direction (repeated more than twice or folds back).", nameof(profile));
            tangent = Vector2.Normalize(tangent);
            profileNormals[k] = new Vector2(tangent.Y, -tangent.X); // the tangent turned clockwise
            if (k > 0)
                arcLength[k] = arcLength[k - 1] + Vector2.Distance(profile[k], profile[k - 1]);
        }
        float totalArc = arcLength[n - 1] > 0f ? arcLength[n - 1] : 1f;

        var b = new MeshBuilder();
        b.AddRevolution(segments, n,
            (theta, k) =>
            {
                float c = MathF.Cos(theta), s = MathF.Sin(theta);
                Vector2 p = profile[k], pn = profileNormals[k];
                return (new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(pn.X * c, pn.Y, pn.X * s)));
            },
            k => arcLength[k] / totalArc,
            k => profile[k].X <= Epsilon,
            k => !Degenerate(k));
        return b.ToMesh("Lathe");
    }

    /// <summary>
    /// A ribbed, squat body like a gourd's: a sphere whose radius dips into
    /// <paramref name="lobes"/> grooves around y (by the fraction <paramref name="lobeDepth"/>),
    /// whose height is <paramref name="heightScale"/> times its radius on each side of the
    /// centre, and which has a dimple at each pole where stem and base sit.
    /// </summary>
    public static Mesh LobedSphere(float radius, int lobes, float lobeDepth, int segments = 48, int rings = 24, float heightScale = 0.8f)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(heightScale, nameof(heightScale));
        ArgumentOutOfRangeException.ThrowIfLessThan(lobes, 1);
        if (!(lobeDepth >= 0f && lobeDepth < 1f))
            throw new ArgumentOutOfRangeException(nameof(lobeDepth), lobeDepth, "Lobe depth must be in 0…1 (exclusive).");
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);

        const float DimpleDepth = 0.3f;  // fraction of the half-height the poles sink in
        const float DimpleWidth = 0.35f; // radians of latitude
        float halfHeight = radius * heightScale;

        // φ runs from 0 at the bottom pole to π at the top pole.
        Vector3 Surface(float theta, float phi)
        {
            float groove = 1f - MathF.Abs(MathF.Sin(lobes * theta * 0.5f));
            float r = radius * MathF.Sin(phi) * (1f - lobeDepth * groove);
            float dimple = MathF.Exp(-Square(phi / DimpleWidth)) + MathF.Exp(-Square((MathF.PI - phi) / DimpleWidth));
            float y = -halfHeight * MathF.Cos(phi) * (1f - DimpleDepth * dimple);
            return new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
        }

        var b = new MeshBuilder();
        b.AddClosedRevolution(segments, rings, Surface);
        return b.ToMesh("LobedSphere");
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, bool top)
    {
        Vector3 normal = top ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float theta = MathF.Tau * i / segments;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            // Seen from above, u follows x and v follows z; from below, z is mirrored so the cap reads upright.
            b.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * (top ? s : -s)));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i, next = first + (i + 1) % segments;
            // cross(pᵢ, pᵢ₊₁) points down, so the bottom cap takes that order and the top the reverse.
            if (top)
                b.AddTriangle(center, next, a);
            else
                b.AddTriangle(center, a, next);
        }
    }

    /// <summary>Unit direction at longitude θ and polar angle φ measured from the bottom pole.</summary>
    private static Vector3 SphereDirection(float theta, float phi, bool bottomPole, bool topPole)
    {
        if (bottomPole)
            return -Vector3.UnitY;
        if (topPole)
            return Vector3.UnitY;
        float sinPhi = MathF.Sin(phi);
        return new Vector3(sinPhi * MathF.Cos(theta), -MathF.Cos(phi), sinPhi * MathF.Sin(theta));
    }

    private static float Square(float x) => x * x;

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive finite number.");
    }
}
