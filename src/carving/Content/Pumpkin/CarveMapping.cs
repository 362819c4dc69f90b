using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Where the carving pattern lands on the pumpkin, as the carved-pumpkin shader maps it: the
/// pattern's block (the drawing area, the middle third of its width and the middle half of its
/// height) is stretched over the carve area on the body's front (local −z), projected along z.
/// </summary>
public static class CarveMapping
{
    /// <summary>Opacity from which a pattern pixel can cut (the shader's cut starts at a quarter).</summary>
    public const byte MinStrokeAlpha = 64;
    /// <summary>Luminance below which an opaque pixel is a stroke.</summary>
    public const int MaxStrokeLuminance = 127;

    /// <summary>Whether a pattern pixel cuts: opaque enough and dark.</summary>
    public static bool IsStroke(Color32 c) => c.a >= MinStrokeAlpha && (299 * c.r + 587 * c.g + 114 * c.b) / 1000 <= MaxStrokeLuminance;

    /// <summary>The pattern's block in texels: origin and size (the padding puts it at (w, ⌊h/2⌋) of 3w × 2h).</summary>
    public static (int X, int Y, int Width, int Height) Block(int textureWidth, int textureHeight)
    {
        int w = textureWidth / 3, h = textureHeight / 2;
        return (w, h / 2, w, h);
    }

    /// <summary>An object-space point (x, y on the front) of a position in the block (0…1 each way).</summary>
    public static Vector2 BlockToObject(Vector2 inBlock, Vector4 area) =>
        new((inBlock.X - 0.5f) * 2f * area.X, (inBlock.Y - 0.5f) * 2f * area.Y + area.Z);

    /// <summary>
    /// Splits a closed body into the triangles a cut can reach and the rest: a triangle on the
    /// front (a corner at z ≤ 0.02) whose bounds come within <paramref name="margin"/> of a
    /// stroke is reachable. Each part keeps only the vertices it uses.
    /// </summary>
    public static (Mesh Reachable, Mesh Others) Split(Mesh body, StrokeMap strokes, float margin, string name)
    {
        var vertices = body.vertices;
        var triangles = body.triangles;
        var reachable = new List<int>();
        var rest = new List<int>();
        var reach = new Vector2(margin);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            bool front = a.Z <= 0.02f || b.Z <= 0.02f || c.Z <= 0.02f;
            var min = new Vector2(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)));
            var max = new Vector2(MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            var list = front && strokes.Any(min - reach, max + reach) ? reachable : rest;
            list.Add(triangles[t]);
            list.Add(triangles[t + 1]);
            list.Add(triangles[t + 2]);
        }
        return (Subset(body, reachable, name + " (cut)"), Subset(body, rest, name + " (rest)"));
    }

    private static Mesh Subset(Mesh body, List<int> triangles, string name)
    {
        var remap = new Dictionary<int, int>();
        var vertices = body.vertices;
        var normals = body.normals;
        var uv = body.uv;
        var colors = body.colors;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var u = new List<Vector2>();
        var c = new List<Color32>();
        var indices = new int[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            int source = triangles[i];
            if (!remap.TryGetValue(source, out int local))
            {
                local = v.Count;
                remap[source] = local;
                v.Add(vertices[source]);
                if (source < normals.Length) n.Add(normals[source]);
                if (source < uv.Length) u.Add(uv[source]);
                if (colors is not null && source < colors.Length) c.Add(colors[source]);
            }
            indices[i] = local;
        }
        var mesh = new Mesh { Name = name, vertices = [.. v], normals = [.. n], uv = [.. u], triangles = indices };
        if (colors is not null) mesh.colors = [.. c];
        return mesh;
    }
}
