using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Content;

/// <summary>
/// A small anti-aliased raster painter for procedural icons and illustrations. Coordinates are
/// pixels with the origin at the bottom-left (as textures store them); shapes are distance
/// fields, so edges are soft by half a pixel. Colours are straight alpha, painted "over".
/// </summary>
public sealed class PixelCanvas
{
    private readonly Color[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _px[y * Width + x];

    public PixelCanvas Fill(Color c)
    {
        Array.Fill(_px, c);
        return this;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public PixelCanvas Gradient(Color bottom, Color top)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(bottom, top, Height == 1 ? 0f : (float)y / (Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Color c) =>
        Shape(cx - r, cy - r, cx + r, cy + r, c, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r);

    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
        {
            // Scaled distance: close enough to a true distance for soft edges on mild ellipses.
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float k = MathF.Sqrt(dx * dx + dy * dy);
            return (k - 1f) * MathF.Min(rx, ry);
        });

    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, c,
            (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - thickness * 0.5f);

    /// <summary>An arc of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise, 0° = +x), with round ends.</summary>
    public PixelCanvas Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg, Color c)
    {
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        int steps = Math.Max(8, (int)(MathF.Abs(a1 - a0) * r / 3f));
        var prev = new Vector2(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
        for (int i = 1; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            Line(prev.X, prev.Y, p.X, p.Y, thickness, c);
            prev = p;
        }
        return this;
    }

    /// <summary>A thick line with round caps.</summary>
    public PixelCanvas Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float h = width * 0.5f;
        return Shape(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, c, (x, y) =>
        {
            var ap = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            return Vector2.Distance(ap, ab * t) - h;
        });
    }

    /// <summary>A polyline through the points, round-jointed.</summary>
    public PixelCanvas Path(ReadOnlySpan<Vector2> points, float width, Color c)
    {
        for (int i = 1; i < points.Length; i++) Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, width, c);
        return this;
    }

    public PixelCanvas RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float hx = w * 0.5f, hy = h * 0.5f, cx = x + hx, cy = y + hy;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        return Shape(x, y, x + w, y + h, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + radius, qy = MathF.Abs(py - cy) - hy + radius;
            float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        });
    }

    /// <summary>An outline of a rounded rectangle.</summary>
    public PixelCanvas RoundRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        float hx = w * 0.5f, hy = h * 0.5f, cx = x + hx, cy = y + hy;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        float t = thickness * 0.5f;
        return Shape(x - t, y - t, x + w + t, y + h + t, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + radius, qy = MathF.Abs(py - cy) - hy + radius;
            float d = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
            return MathF.Abs(d) - t;
        });
    }

    /// <summary>A filled convex or concave polygon (even-odd), with soft edges.</summary>
    public PixelCanvas Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return Shape(minX, minY, maxX, maxY, c, (x, y) =>
        {
            var q = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var e = pts[i] - a;
                var w = q - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(w, e * t));
                if ((a.Y > y) != (pts[i].Y > y) && x < a.X + (y - a.Y) / (pts[i].Y - a.Y) * e.X) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>A soft glow: <paramref name="c"/> at the centre, fading to nothing at radius <paramref name="r"/>.</summary>
    public PixelCanvas Glow(float cx, float cy, float r, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(Width - 1, (int)(cx + r) + 1);
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(Height - 1, (int)(cy + r) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy)) / r;
                if (d >= 1f) continue;
                float k = (1f - d) * (1f - d);
                Blend(x, y, c, k);
            }
        return this;
    }

    /// <summary>Four corner brackets of a frame (a scan or camera frame) round the rectangle at (x, y), arms of <paramref name="arm"/> pixels.</summary>
    public PixelCanvas CornerBrackets(float x, float y, float w, float h, float arm, float width, Color color)
    {
        float x1 = x + w, y1 = y + h;
        Path([new(x, y + arm), new(x, y), new(x + arm, y)], width, color);
        Path([new(x1 - arm, y), new(x1, y), new(x1, y + arm)], width, color);
        Path([new(x1, y1 - arm), new(x1, y1), new(x1 - arm, y1)], width, color);
        Path([new(x + arm, y1), new(x, y1), new(x, y1 - arm)], width, color);
        return this;
    }

    /// <summary>A polygon with a copy of it in <paramref name="shadow"/> colour behind, moved by <paramref name="offset"/> (a cut or drop shadow).</summary>
    public PixelCanvas ShadowedPolygon(ReadOnlySpan<Vector2> points, Color c, Vector2 offset, Color shadow)
    {
        Polygon(Offset(points, offset), shadow);
        return Polygon(points, c);
    }

    /// <summary>The points moved by <paramref name="by"/>.</summary>
    public static Vector2[] Offset(ReadOnlySpan<Vector2> points, Vector2 by)
    {
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + by;
        return moved;
    }

    /// <summary>Paints <paramref name="c"/> where the signed distance (pixels, negative inside) is below zero, within the box.</summary>
    public PixelCanvas Shape(float minX, float minY, float maxX, float maxY, Color c, Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0f) Blend(x, y, c, cover);
            }
        return this;
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        ref var d = ref _px[y * Width + x];
        float sa = c.a * cover;
        if (sa <= 0f) return;
        float oa = sa + d.a * (1f - sa);
        if (oa <= 0f) return;
        float k = d.a * (1f - sa);
        d = new Color((c.r * sa + d.r * k) / oa, (c.g * sa + d.g * k) / oa, (c.b * sa + d.b * k) / oa, oa);
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { Name = name };
        t.SetPixels(_px);
        t.Apply();
        return t;
    }

    public Sprite ToSprite(string name) => new(ToTexture(name)) { Name = name };
}
