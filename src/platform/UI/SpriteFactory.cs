/*
 * Draws each shape from a coverage function that gives the opacity at a point, which Shape samples
 * into a texture. Cached keeps one sprite per set of parameters, so callers share instances and a
 * change to one shows everywhere it is used.
 */
using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>Procedural sprites for content: discs, rings and rounded rectangles, white with soft edges (tint them with the image colour).</summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Disc(int size = 128) => Cached($"disc{size}", () => Shape(size, size, (x, y) => Circle(x, y, size, size * 0.5f - 1f)));

    /// <summary>A ring whose line is <paramref name="thickness"/> of the radius.</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.12f) => Cached($"ring{size}:{thickness}", () =>
        Shape(size, size, (x, y) =>
        {
            // Outer disc minus inner disc: size 128 and thickness 0.12 give radii 63 and 55.44, a
            // line about 7.6 pixels wide.
            float r = size * 0.5f - 1f;
            return MathF.Min(Circle(x, y, size, r), 1f - Circle(x, y, size, r * (1f - thickness)));
        }));

    /// <summary>A rounded rectangle whose corners are its nine-slice border, so it keeps round corners at any size.</summary>
    public static Sprite RoundedRect(int width = 128, int height = 64, float radius = 24f) => Cached($"rr{width}x{height}:{radius}", () =>
    {
        var shape = Shape(width, height, (x, y) =>
        {
            // The distance is taken to the nearest point of the rectangle inset by the radius.
            // Math.Clamp throws when the radius exceeds half of either side.
            float cx = Math.Clamp(x, radius, width - radius), cy = Math.Clamp(y, radius, height - radius);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return Math.Clamp(radius - d + 0.5f, 0f, 1f);
        });
        // Radius 24 gives a border of 25; the cap at half a side keeps opposite borders from
        // overlapping.
        float bx = MathF.Min(MathF.Ceiling(radius) + 1f, width / 2f), by = MathF.Min(MathF.Ceiling(radius) + 1f, height / 2f);
        return new Sprite(shape.Texture) { Border = new Vector4(bx, by, bx, by) };
    });

    /// <summary>
    /// Opacity drops over one pixel around the edge: for r = 63 it is 1 at distance 62.5, 0.5 at 63
    /// and 0 at 63.5.
    /// </summary>
    private static float Circle(float x, float y, int size, float r)
    {
        float c = size * 0.5f;
        float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    private static Sprite Shape(int w, int h, Func<float, float, float> coverage)
    {
        var t = new Texture2D(w, h) { Name = "Sprite" };
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = new Color32(255, 255, 255, (byte)(Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * 255));
        t.Apply();
        return new Sprite(t);
    }
}
