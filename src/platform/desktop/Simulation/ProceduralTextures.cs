/*
 * Turns a surface material into pixels by evaluating a colour function at each pixel centre.
 * Generate creates the texture and calls Fill, which picks the function for the material's
 * pattern, runs it over the rows in parallel and then applies the result. The pattern functions
 * build on the seeded Hash, Noise and Fbm helpers, which hold no state. PosterCircles and
 * PosterBlocks instead draw their shapes once from a seeded Random and return a function that only
 * reads them, which the parallel rows depend on.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// Paints the room's textures from their materials: seeded noise and shapes, so every run looks
/// the same and tiled surfaces repeat without seams. Rows are bottom first, as textures store them.
/// </summary>
public static class ProceduralTextures
{
    public static Texture2D Generate(SurfaceMaterial material, string name = "")
    {
        // Sizes below 1 are raised to 1. Tiled patterns repeat, while the others clamp so that
        // filtering at a border does not mix in the opposite edge.
        var tex = new Texture2D(Math.Max(1, material.TextureWidth), Math.Max(1, material.TextureHeight))
        {
            Name = name,
            WrapMode = IsTiled(material.Pattern) ? TextureWrapMode.Repeat : TextureWrapMode.Clamp,
        };
        // Nothing reads or paints the room's pictures after this, so they live on the GPU only
        // once drawn (the drawing area paints on a texture of its own).
        Fill(tex, material, makeNoLongerReadable: true);
        return tex;
    }

    /// <summary>Paints the material's picture over the whole texture and applies it.</summary>
    public static void Fill(Texture2D tex, SurfaceMaterial m, bool makeNoLongerReadable = false)
    {
        int w = tex.Width, h = tex.Height;
        // PosterCircles(m) and PosterBlocks(m) run here, once per fill, and return the shader; the
        // other entries compute everything per pixel. A pattern without an entry, such as Plain,
        // becomes a flat BaseColor.
        Func<float, float, Color> shade = m.Pattern switch
        {
            SurfacePattern.WoodPlanks => (u, v) => WoodPlanks(u, v, m),
            SurfacePattern.WoodGrain => (u, v) => WoodGrain(u, v, m),
            SurfacePattern.WallPaint => (u, v) => WallPaint(u, v, m),
            SurfacePattern.Rug => (u, v) => Rug(u, v, m),
            SurfacePattern.Fabric => (u, v) => Fabric(u, v, m, w, h),
            SurfacePattern.Cardboard => (u, v) => Cardboard(u, v, m),
            SurfacePattern.PosterCircles => PosterCircles(m),
            SurfacePattern.PosterLandscape => (u, v) => PosterLandscape(u, v, m),
            SurfacePattern.PosterBlocks => PosterBlocks(m),
            SurfacePattern.BoxPrint => (u, v) => BoxPrint(u, v, m),
            SurfacePattern.Paper => (u, v) => Paper(u, v, m, w, h),
            _ => (_, _) => m.BaseColor,
        };
        // Every pixel depends on its position alone, so the rows are painted in parallel: the
        // room's textures are made while the app starts, before its first frame.
        Parallel.For(0, h, y =>
        {
            // Each iteration writes only its own w pixels, so parallel rows never overlap. A new
            // pattern function must likewise avoid changing shared state.
            var row = tex.Pixels.Slice(y * w, w);
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1: a width of 4
                // gives 0.125, 0.375, 0.625 and 0.875. The patterns rely on this when they
                // truncate to a row or cell index.
                var c = shade((x + 0.5f) / w, v);
                c.a = 1f;
                row[x] = c;
            }
        });
        // Parallel.For returns only when all rows are done, so the complete picture is applied.
        tex.Apply(makeNoLongerReadable);
    }

    private static bool IsTiled(SurfacePattern p) =>
        p is SurfacePattern.WoodPlanks or SurfacePattern.WoodGrain or SurfacePattern.WallPaint or SurfacePattern.Fabric or SurfacePattern.Cardboard or SurfacePattern.Plain;

    // --- noise -------------------------------------------------------------------------------

    internal static float Hash(int x, int y, int seed)
    {
        // Overflow is part of the mixing, hence unchecked. The low 24 bits divided by 2^24 fit a
        // float exactly, so the result is at least 0 and always below 1.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise on a lattice that wraps every <paramref name="period"/> cells.</summary>
    internal static float Noise(float x, float y, int period, int seed) => Noise(x, y, period, period, seed);

    internal static float Noise(float x, float y, int periodX, int periodY, int seed)
    {
        // The four lattice corners around the point are hashed and blended. With periodX 4, x =
        // 3.25 lies between columns 3 and 0, which closes the seam, and its fraction 0.25 is eased
        // to 0.15625 so that no creases show at cell borders.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // A period below 1 would make Mod divide by zero.
        int px = Math.Max(periodX, 1), py = Math.Max(periodY, 1);
        int ax = Mod(x0, px), bx = Mod(x0 + 1, px), ay = Mod(y0, py), by = Mod(y0 + 1, py);
        float a = Hash(ax, ay, seed), b = Hash(bx, ay, seed), c = Hash(ax, by, seed), d = Hash(bx, by, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise over u, v in 0…1, tiling at the texture's edges.</summary>
    internal static float Fbm(float u, float v, int baseCells, int octaves, int seed)
    {
        // Each octave doubles the cells and halves the weight. The period passed to Noise grows
        // with the cells, so each octave still wraps at the edge. Dividing by the summed weights
        // (0.875 for three octaves) keeps the result in 0…1; octaves must be at least 1, or this
        // is 0 / 0.
        float sum = 0, amp = 0.5f, norm = 0;
        int cells = baseCells;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Noise(u * cells, v * cells, cells, seed + i * 31);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// The % operator keeps the sign of a, so -1 % 4 is -1; adding m and reducing again gives 3.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // --- patterns ------------------------------------------------------------------------------

    private static Color WoodPlanks(float u, float v, SurfaceMaterial m)
    {
        // The row count also sets the joint scale below. Being whole, it lets the rows end exactly
        // at the texture's top edge.
        const int rows = 6;
        float rv = v * rows;
        int row = (int)rv;
        float inRow = rv - row;
        // Two planks per row, their ends staggered from row to row.
        float shifted = Frac(u + Hash(row, 0, m.Seed) * 0.5f) * 2f;
        int plank = (int)shifted;
        float along = shifted - plank;
        // Numbers the twelve planks 0 to 11, so row 3, plank 1 is 7. Tone, warp and knot all hash
        // this number; the different second arguments (7, 11, 13, 17) keep those draws apart.
        int plankId = row * 2 + plank;
        float tone = 0.82f + 0.3f * Hash(plankId, 7, m.Seed);
        float warp = Fbm(u, v, 4, 3, m.Seed + plankId) * 5f;
        float grain = 0.5f + 0.5f * MathF.Sin((inRow * 14f + warp + along * 1.5f) * MathF.PI);
        // The periods equal the factors on u and v; changing one without the other would open a
        // seam.
        float fine = Noise(u * 256, v * 24, 256, 24, m.Seed + 3);
        float k = tone * (0.86f + 0.1f * grain + 0.06f * fine);
        var c = Scale(m.BaseColor, k);
        // Knots here and there.
        float kx = Hash(plankId, 11, m.Seed), kz = Hash(plankId, 13, m.Seed);
        // Unequal factors make the knot an ellipse in plank coordinates. It darkens to 0.6 at the
        // centre and eases to 0.9 at the rim, where knot reaches 0.02.
        float dx = (along - kx) * 4f, dz = (inRow - kz) * 1.2f;
        float knot = dx * dx + dz * dz;
        if (Hash(plankId, 17, m.Seed) > 0.55f && knot < 0.02f) c = Scale(c, 0.6f + 15f * knot);
        // Distances count in pixels of a 512 by 512 picture, where a plank is 256 long and about
        // 85 high. Joints therefore keep their share of the picture at any texture size.
        float joint = MathF.Min(inRow, 1 - inRow) * 512f / rows;
        float endJoint = MathF.Min(along, 1 - along) * 256f;
        if (joint < 1.2f || endJoint < 1.2f) c = Mix(c, m.AccentColor, 0.75f);
        return c;
    }

    private static Color WoodGrain(float u, float v, SurfaceMaterial m)
    {
        // The sine makes 15 whole cycles over v, and the warp tiles too, so the rings meet at the
        // top and bottom edges.
        float warp = Fbm(u, v, 3, 4, m.Seed) * 8f;
        float rings = 0.5f + 0.5f * MathF.Sin((v * 30f + warp) * MathF.PI);
        float fine = Noise(u * 192, v * 16, 192, 16, m.Seed + 5);
        return Scale(Mix(m.BaseColor, m.AccentColor, rings * 0.35f), 0.9f + 0.12f * fine);
    }

    private static Color WallPaint(float u, float v, SurfaceMaterial m)
    {
        float n = Fbm(u, v, 6, 4, m.Seed);
        float speck = Hash((int)(u * 4096), (int)(v * 4096), m.Seed);
        return Scale(m.BaseColor, 0.95f + 0.08f * n + 0.025f * speck);
    }

    private static Color Rug(float u, float v, SurfaceMaterial m)
    {
        var cream = new Color(0.93f, 0.86f, 0.72f);
        var dark = Scale(m.AccentColor, 0.55f);
        // Distance to the nearest side picks the border band; the thresholds must rise from one
        // branch to the next.
        float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        Color c;
        if (edge < 0.05f) c = m.AccentColor;
        else if (edge < 0.07f) c = cream;
        else if (edge < 0.12f)
        {
            // Band of small diamonds along the border.
            float along = (u < 0.12f || u > 0.88f) ? v : u;
            // Runs from -0.5 to 0.5 across the band, so the diamonds are centred in it.
            float across = (edge - 0.07f) / 0.05f - 0.5f;
            float d = MathF.Abs(Frac(along * 24f) - 0.5f) + MathF.Abs(across);
            c = d < 0.35f ? dark : cream;
        }
        else if (edge < 0.135f) c = m.AccentColor;
        else
        {
            float x = u - 0.5f, y = v - 0.5f;
            // A diamond-shaped distance, narrower in u than in v, cut into six rings of 0.05. At u
            // = 0.6, v = 0.5 it is 0.13, which is ring 2 and takes the accent colour.
            float medallion = MathF.Abs(x) * 1.3f + MathF.Abs(y);
            if (medallion < 0.3f)
            {
                int ring = (int)(medallion / 0.05f);
                c = (ring % 3) switch { 0 => dark, 1 => cream, _ => m.AccentColor };
            }
            else
            {
                // Lattice of diamonds over the field.
                float gx = Frac(u * 9f) - 0.5f, gy = Frac(v * 9f) - 0.5f;
                float d = MathF.Abs(gx) + MathF.Abs(gy);
                c = d < 0.16f ? cream : d < 0.22f ? dark : m.BaseColor;
            }
        }
        float fibre = Noise(u * 300, v * 300, 300, m.Seed) * 0.5f + Hash((int)(u * 2048), (int)(v * 2048), m.Seed) * 0.5f;
        return Scale(c, 0.88f + 0.16f * fibre);
    }

    private static Color Fabric(float u, float v, SurfaceMaterial m, int w, int h)
    {
        // The weave works on pixel indices: 2 by 2 pixel checks alternate light and dark,
        // repeating every four pixels. It joins across the edges when width and height are
        // multiples of four.
        int x = (int)(u * w), y = (int)(v * h);
        bool warp = ((x >> 1) + (y >> 1)) % 2 == 0;
        float thread = warp ? 1f : 0.86f;
        float n = Fbm(u, v, 8, 3, m.Seed);
        return Scale(Mix(m.BaseColor, m.AccentColor, n * 0.4f), thread * (0.92f + 0.1f * Hash(x, y, m.Seed)));
    }

    private static Color Cardboard(float u, float v, SurfaceMaterial m)
    {
        float fibre = Fbm(u, v, 16, 4, m.Seed);
        float flutes = 0.5f + 0.5f * MathF.Sin(v * 180f * MathF.PI);
        // About 1.5% of the cells in a 1024 by 1024 grid become darker flecks.
        float speck = Hash((int)(u * 1024), (int)(v * 1024), m.Seed) > 0.985f ? 0.8f : 1f;
        return Scale(m.BaseColor, (0.88f + 0.18f * fibre + 0.03f * flutes) * speck);
    }

    private static Color PosterFrame(float u, float v, float aspect, out bool inside)
    {
        // Scaling the v margin by width / height gives a border of equal pixel width on all sides:
        // at 512 by 1024 both margins are about 31 pixels.
        float mu = 0.06f, mv = 0.06f * aspect;
        inside = u > mu && u < 1 - mu && v > mv && v < 1 - mv;
        return new Color(0.96f, 0.95f, 0.92f);
    }

    private static Func<float, float, Color> PosterCircles(SurfaceMaterial m)
    {
        var rng = new Random(m.Seed);
        Color[] palette = [new(0.91f, 0.36f, 0.18f), new(0.13f, 0.36f, 0.62f), new(0.98f, 0.77f, 0.2f), new(0.12f, 0.55f, 0.45f), new(0.1f, 0.1f, 0.12f)];
        // ToArray makes the draws happen once, here. A lazy query would draw new circles for every
        // pixel, and from several threads at once. The order of the draws decides the picture a
        // seed gives.
        var circles = Enumerable.Range(0, 16).Select(_ => (x: (float)rng.NextDouble(), y: (float)rng.NextDouble(),
            r: 0.05f + 0.22f * (float)rng.NextDouble(), c: palette[rng.Next(palette.Length)])).ToArray();
        float aspect = (float)m.TextureWidth / Math.Max(1, m.TextureHeight);
        return (u, v) =>
        {
            var frame = PosterFrame(u, v, aspect, out bool inside);
            if (!inside) return frame;
            var c = m.BaseColor;
            foreach (var k in circles)
            {
                // Scaling by the aspect measures both offsets in picture heights, which keeps the
                // circles round.
                float dx = (u - k.x) * aspect, dy = v - k.y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < k.r) c = Mix(c, k.c, 0.78f);
                if (MathF.Abs(d - k.r) < 0.004f) c = new Color(0.08f, 0.08f, 0.08f);
            }
            return c;
        };
    }

    private static Color PosterLandscape(float u, float v, SurfaceMaterial m)
    {
        float aspect = (float)m.TextureWidth / Math.Max(1, m.TextureHeight);
        var frame = PosterFrame(u, v, aspect, out bool inside);
        if (!inside) return frame;
        var skyTop = new Color(0.16f, 0.26f, 0.55f);
        var skyLow = new Color(0.98f, 0.62f, 0.36f);
        var c = Mix(skyLow, skyTop, (v - 0.35f) / 0.6f);
        float sx = (u - 0.68f) * aspect, sy = v - 0.7f;
        if (sx * sx + sy * sy < 0.012f) c = new Color(1f, 0.9f, 0.6f);
        // Ridges are painted back to front, with base heights 0.62, 0.52 and 0.42, so each nearer
        // and lower one covers the last.
        for (int layer = 0; layer < 3; layer++)
        {
            float ridge = 0.62f - layer * 0.1f + 0.16f * (Fbm(u, 0.5f + layer * 0.17f, 3 + layer, 4, m.Seed + layer) - 0.5f) * 2f;
            if (v < ridge) c = Scale(Mix(m.AccentColor, new Color(0.1f, 0.12f, 0.2f), layer / 2f), 0.8f + 0.3f * Fbm(u, v, 24, 2, m.Seed + 9));
        }
        // Painted last, over the hills. The nearest ridge varies by at most 0.16 around 0.42 and
        // so stays above 0.22, leaving no sky between hills and water.
        if (v < 0.22f)
        {
            float ripple = 0.5f + 0.5f * MathF.Sin(v * 260f + Fbm(u, v, 8, 2, m.Seed) * 6f);
            c = Mix(new Color(0.14f, 0.3f, 0.45f), new Color(0.65f, 0.72f, 0.8f), ripple * 0.5f);
        }
        return c;
    }

    private static Func<float, float, Color> PosterBlocks(SurfaceMaterial m)
    {
        var rng = new Random(m.Seed);
        var rects = new List<(float x0, float y0, float x1, float y1, Color c)>();
        Color[] fills = [new(0.86f, 0.13f, 0.12f), new(0.1f, 0.25f, 0.65f), new(0.98f, 0.84f, 0.1f), new(0.97f, 0.96f, 0.93f), new(0.97f, 0.96f, 0.93f)];
        void Split(float x0, float y0, float x1, float y1, int depth)
        {
            // Depth 4 caps the recursion at 16 blocks. The first two levels split whenever a side
            // exceeds 0.15; deeper ones stop early a quarter of the time. That draw happens only
            // when a split is possible, so reordering the conditions would change every picture.
            bool canSplit = depth < 4 && (x1 - x0 > 0.15f || y1 - y0 > 0.15f);
            if (!canSplit || (depth > 1 && rng.NextDouble() < 0.25))
            {
                rects.Add((x0, y0, x1, y1, fills[rng.Next(fills.Length)]));
                return;
            }
            // The longer side is cut between 30% and 70% of its length, which avoids slivers.
            float t = 0.3f + 0.4f * (float)rng.NextDouble();
            if (x1 - x0 > y1 - y0)
            {
                float xm = x0 + (x1 - x0) * t;
                Split(x0, y0, xm, y1, depth + 1);
                Split(xm, y0, x1, y1, depth + 1);
            }
            else
            {
                float ym = y0 + (y1 - y0) * t;
                Split(x0, y0, x1, ym, depth + 1);
                Split(x0, ym, x1, y1, depth + 1);
            }
        }
        Split(0.06f, 0.06f, 0.94f, 0.94f, 0);
        float aspect = (float)m.TextureWidth / Math.Max(1, m.TextureHeight);
        return (u, v) =>
        {
            var frame = PosterFrame(u, v, aspect, out bool inside);
            if (!inside) return frame;
            foreach (var r in rects)
            {
                if (u < r.x0 || u > r.x1 || v < r.y0 || v > r.y1) continue;
                float line = MathF.Min(MathF.Min(u - r.x0, r.x1 - u), MathF.Min(v - r.y0, r.y1 - v) * aspect);
                return line < 0.008f ? new Color(0.06f, 0.06f, 0.06f) : Scale(r.c, 0.96f + 0.06f * Hash((int)(u * 800), (int)(v * 800), m.Seed));
            }
            // Reached inside the frame but outside all blocks, as when a narrow poster's v margin
            // is below the blocks' 0.06 start.
            return new Color(0.06f, 0.06f, 0.06f);
        };
    }

    /// <summary>
    /// The tracked print: a thick black frame around a grid of black, white and accent cells
    /// with circles and triangles, and one marked corner so its orientation is unambiguous.
    /// </summary>
    private static Color BoxPrint(float u, float v, SurfaceMaterial m)
    {
        var black = new Color(0.04f, 0.04f, 0.05f);
        var white = new Color(0.98f, 0.98f, 0.96f);
        float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        if (edge < 0.07f) return black;
        if (edge < 0.1f) return white;
        const int cells = 9;
        // Maps 0.1…0.9 to nine cells; the clamp keeps a value that rounds up to 9 in cell 8. The
        // local lx and ly run from -0.5 to 0.5 around the cell's centre.
        float gu = (u - 0.1f) / 0.8f * cells, gv = (v - 0.1f) / 0.8f * cells;
        int cx = Math.Clamp((int)gu, 0, cells - 1), cy = Math.Clamp((int)gv, 0, cells - 1);
        float lx = gu - cx - 0.5f, ly = gv - cy - 0.5f;
        // Top-left corner: a solid block with a white square, marking the print's top.
        if (cx == 0 && cy == cells - 1) return MathF.Max(MathF.Abs(lx), MathF.Abs(ly)) < 0.2f ? white : black;
        // Both top corners are settled before the hash, so no seed can alter the orientation mark.
        if (cx == cells - 1 && cy == cells - 1) return white;
        // Hash stays below 1, so kind is 0 to 5, and black takes two of the six values.
        int kind = (int)(Hash(cx, cy, m.Seed) * 6);
        float r = MathF.Sqrt(lx * lx + ly * ly);
        return kind switch
        {
            0 or 1 => black,
            2 => white,
            3 => r < 0.32f ? white : m.AccentColor,
            4 => ly > lx ? black : white,
            _ => r < 0.4f && r > 0.2f ? black : m.AccentColor,
        };
    }

    private static Color Paper(float u, float v, SurfaceMaterial m, int w, int h)
    {
        // Fibres span about three pixels. Below three pixels the integer division gives 0, and the
        // period is then held at 1.
        float fibre = Noise(u * (w / 3), v * (h / 3), Math.Max(1, w / 3), Math.Max(1, h / 3), m.Seed);
        return Scale(m.BaseColor, 0.985f + 0.02f * fibre);
    }
}
