using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// One surface of the simulated room as data: where it is, how large, what it is and how it
/// looks. The renderer draws it from these; the tracker casts rays against it. A quad's texture
/// runs u along local +x and v along local +z, repeated <see cref="UvScale"/> times; a box maps
/// its texture onto each face the same way (u, v along the face's two other local axes).
/// </summary>
public sealed class RoomSurface
{
    private readonly Quaternion _inverseRotation;
    private readonly Vector3 _half;

    public RoomSurface(int id, string name, SurfaceKind kind, SurfaceShape shape, Pose pose, Vector3 size,
        SurfaceMaterial material, Vector2 uvScale, int planeGroup = -1)
    {
        Id = id;
        Name = name;
        Kind = kind;
        Shape = shape;
        Pose = pose with { Rotation = Quaternion.Normalize(pose.Rotation) };
        Size = shape == SurfaceShape.Quad ? size with { Y = 0 } : size;
        Material = material;
        UvScale = uvScale;
        PlaneGroup = planeGroup;
        _inverseRotation = Quaternion.Inverse(Pose.Rotation);
        _half = Size * 0.5f;
    }

    public int Id { get; }
    public string Name { get; }
    public SurfaceKind Kind { get; }
    public SurfaceShape Shape { get; }

    /// <summary>World pose of the surface's centre.</summary>
    public Pose Pose { get; }

    /// <summary>Full size along the local axes; a quad's y is zero.</summary>
    public Vector3 Size { get; }

    public SurfaceMaterial Material { get; }

    /// <summary>How many times the texture repeats across the surface (or each box face) in u and v.</summary>
    public Vector2 UvScale { get; }

    /// <summary>Layer the room is drawn on: only the rear camera's picture shows it.</summary>
    public int Layer { get; init; } = Layers.Room;

    /// <summary>Plane the surface (a box: its top face) belongs to, or -1.</summary>
    public int PlaneGroup { get; }

    /// <summary>The quad's normal, or the box's up axis.</summary>
    public Vector3 Normal => Vector3.Transform(MathX.Up, Pose.Rotation);

    /// <summary>
    /// The surface's texture, generated from its material on first use; surfaces sharing a
    /// material share it.
    /// </summary>
    public Texture2D Texture => Material.texture ??= ProceduralTextures.Generate(Material, Name);

    public bool HasTexture => Material.texture is not null;

    /// <summary>Draws the material's picture into the texture again (the drawing area back to blank paper).</summary>
    public void RestoreTexture()
    {
        if (Material.texture is null) _ = Texture;
        // A released picture was never painted over: the GPU copy still shows the material.
        else if (Material.texture.IsReadable) ProceduralTextures.Fill(Material.texture, Material);
    }

    /// <summary>The quad's four corners in world space, counter-clockwise seen from the front.</summary>
    public Vector3[] QuadCorners()
    {
        var r = Vector3.Transform(MathX.Right, Pose.Rotation) * _half.X;
        var f = Vector3.Transform(MathX.Forward, Pose.Rotation) * _half.Z;
        var c = Pose.Position;
        return [c - r - f, c + r - f, c + r + f, c - r + f];
    }

    /// <summary>Nearest front-face hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal, out Vector2 uv, out bool onPlaneFace)
    {
        var o = Vector3.Transform(ray.Origin - Pose.Position, _inverseRotation);
        var d = Vector3.Transform(ray.Direction, _inverseRotation);
        return Shape == SurfaceShape.Quad
            ? RaycastQuad(o, d, maxDistance, out distance, out normal, out uv, out onPlaneFace)
            : RaycastBox(o, d, maxDistance, out distance, out normal, out uv, out onPlaneFace);
    }

    private bool RaycastQuad(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal, out Vector2 uv, out bool onPlaneFace)
    {
        distance = 0;
        normal = default;
        uv = default;
        onPlaneFace = false;
        // One-sided: rays must come from the front.
        if (d.Y > -1e-6f || o.Y < 0) return false;
        float t = -o.Y / d.Y;
        if (t > maxDistance) return false;
        float x = o.X + d.X * t;
        float z = o.Z + d.Z * t;
        if (MathF.Abs(x) > _half.X || MathF.Abs(z) > _half.Z) return false;
        distance = t;
        normal = Vector3.Transform(MathX.Up, Pose.Rotation);
        uv = new Vector2(x / Size.X + 0.5f, z / Size.Z + 0.5f);
        onPlaneFace = true;
        return true;
    }

    private bool RaycastBox(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal, out Vector2 uv, out bool onPlaneFace)
    {
        distance = 0;
        normal = default;
        uv = default;
        onPlaneFace = false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? _half.X : i == 1 ? _half.Y : _half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv;
            float t1 = (hi - oi) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tNear)
            {
                tNear = t0;
                axis = i;
            }
            if (t1 < tFar) tFar = t1;
            if (tNear > tFar) return false;
        }
        // Rays starting inside furniture see nothing of it.
        if (axis < 0 || tNear < 0 || tNear > maxDistance) return false;
        var p = o + d * tNear;
        Vector3 local;
        switch (axis)
        {
            case 0:
                local = new Vector3(d.X > 0 ? -1 : 1, 0, 0);
                uv = new Vector2(p.Z / Size.Z + 0.5f, p.Y / Size.Y + 0.5f);
                break;
            case 1:
                local = new Vector3(0, d.Y > 0 ? -1 : 1, 0);
                uv = new Vector2(p.X / Size.X + 0.5f, p.Z / Size.Z + 0.5f);
                onPlaneFace = d.Y < 0;
                break;
            default:
                local = new Vector3(0, 0, d.Z > 0 ? -1 : 1);
                uv = new Vector2(p.X / Size.X + 0.5f, p.Y / Size.Y + 0.5f);
                break;
        }
        distance = tNear;
        normal = Vector3.Transform(local, Pose.Rotation);
        return true;
    }

    public override string ToString() => $"{Name} ({Kind})";
}
