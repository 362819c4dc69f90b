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
    /// The object-space rectangle (x, y on the front) that holds every stroke of the pattern, one
    /// texel wider each way for filtering; false when nothing would be cut.
    /// </summary>
    public static bool TryStrokeBounds(Texture2D pattern, Vector4 area, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var (bx, by, bw, bh) = Block(pattern.Width, pattern.Height);
        if (bw <= 0 || bh <= 0) return false;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var pixels = pattern.Pixels;
        for (int y = 0; y < bh; y++)
        {
            var row = pixels.Slice((by + y) * pattern.Width + bx, bw);
            for (int x = 0; x < bw; x++)
            {
                var c = row[x];
                if (c.a < MinStrokeAlpha || (299 * c.r + 587 * c.g + 114 * c.b) / 1000 > MaxStrokeLuminance) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        if (x1 < 0) return false;
        min = BlockToObject(new Vector2((x0 - 1f) / bw, (y0 - 1f) / bh), area);
        max = BlockToObject(new Vector2((x1 + 2f) / bw, (y1 + 2f) / bh), area);
        return true;
    }

    /// <summary>
    /// Splits a closed body into the triangles a cut in the rectangle (on the front, z ≤ 0) can
    /// reach and the rest; a triangle with any corner in the rectangle counts as reachable. Each
    /// part keeps only the vertices it uses.
    /// </summary>
    public static (Mesh Reachable, Mesh Others) Split(Mesh body, Vector2 min, Vector2 max, string name)
    {
        var vertices = body.vertices;
        var triangles = body.triangles;
        var inside = new bool[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            inside[i] = v.Z <= 0.02f && v.X >= min.X && v.X <= max.X && v.Y >= min.Y && v.Y <= max.Y;
        }
        var reachable = new List<int>();
        var rest = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var list = inside[triangles[t]] || inside[triangles[t + 1]] || inside[triangles[t + 2]] ? reachable : rest;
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
