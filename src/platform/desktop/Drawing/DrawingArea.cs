/*
 * Paints directly into the pixel array of one texture, then calls Commit to apply it and notify
 * listeners. Strokes run from BeginStroke through StrokeTo to EndStroke and share the last point,
 * which loading an image or sample resets. Files pass from TryLoadFile to TryLoadImage to
 * PlaceImage, while samples draw through Painter, which converts uv to pixels and calls Disc and
 * FillPolygon. Those two only change pixels, so their callers must commit.
 */
using System.Numerics;
using Kestrel.Platform.IO;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Drawing;

/// <summary>
/// The drawing area printed on the box: a paper texture the user paints on with a marker, fills
/// from an image file or from one of the built-in sample faces. Coordinates are uv (0,0 bottom-left).
/// A failed load leaves the drawing as it was.
/// </summary>
public sealed class DrawingArea
{
    /// <summary>Files above this size are refused before they are read.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public static readonly Color32 Paper = new(244, 240, 230, 255);
    public static readonly Color32 Marker = new(24, 22, 28, 255);

    /// <summary>
    /// Both limits apply: an image 8192 pixels wide may be at most 5120 high, since 8192 × 5120 is
    /// exactly the pixel limit.
    /// </summary>
    private static readonly ImageDecodeOptions DecodeLimits = new() { MaxDimension = 8192, MaxPixelCount = 40L * 1024 * 1024 };

    /// <summary>
    /// Last stroke point in texture pixels, not uv; null while no stroke is in progress.
    /// </summary>
    private Vector2? _last;

    public DrawingArea(int width = 512, int height = 768)
    {
        Texture = new Texture2D(width, height) { Name = "Drawing Area" };
        Clear();
    }

    public Texture2D Texture { get; }

    /// <summary>Marker radius in texture pixels.</summary>
    public float BrushRadius { get; set; } = 9f;

    /// <summary>Raised after every change, once the texture has been applied.</summary>
    public event Action? Changed;

    public void Clear()
    {
        var px = Texture.Pixels;
        int w = Texture.Width;
        // Faint fibres so the paper does not look like a flat fill.
        for (int i = 0; i < px.Length; i++)
        {
            // Pixels are stored row by row from the bottom, matching uv with its origin at the
            // bottom-left.
            int x = i % w, y = i / w;
            // Gives -4 to 4, added equally to the three channels, so paper values stay between 226
            // and 248 and cannot wrap as bytes. The hash depends on position alone, so each Clear
            // yields the same grain.
            int n = (int)(Hash(x, y) % 9) - 4;
            px[i] = new Color32((byte)(Paper.r + n), (byte)(Paper.g + n), (byte)(Paper.b + n), 255);
        }
        Commit();
    }

    /// <summary>
    /// Stamps at once, so a tap without movement still leaves a dot.
    /// </summary>
    public void BeginStroke(Vector2 uv)
    {
        _last = ToPixels(uv);
        Stamp(_last.Value);
        Commit();
    }

    public void StrokeTo(Vector2 uv)
    {
        var p = ToPixels(uv);
        // A move without a begun stroke starts one here, and BeginStroke does the commit.
        if (_last is not { } from)
        {
            BeginStroke(uv);
            return;
        }
        float len = Vector2.Distance(from, p);
        // Spaces the discs about a third of the radius apart, but not under one pixel, so the line
        // has no gaps. With radius 9 the spacing is 3.15, and a 100-pixel move takes 32 steps.
        // Counting starts at 1 below because the starting point was stamped by the previous call.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(1f, BrushRadius * 0.35f)));
        for (int i = 1; i <= steps; i++) Stamp(Vector2.Lerp(from, p, (float)i / steps));
        _last = p;
        Commit();
    }

    public void EndStroke() => _last = null;

    /// <summary>Fills the area from a PNG or JPEG file, fitted inside the area on paper.</summary>
    public bool TryLoadFile(string path, out string? error)
    {
        // Only a regular file, read up to the limit: a device or a pipe named here must not
        // exhaust memory or hold the frame loop.
        if (!InputFile.TryReadAll(path, MaxFileBytes, out var data, out var refused))
        {
            string name = Path.GetFileName(path.TrimEnd('/'));
            error = refused!.Failure switch
            {
                InputFileFailure.Missing => $"The drawing file '{path}' does not exist.",
                InputFileFailure.Directory => $"'{path}' is a folder, not a drawing file.",
                InputFileFailure.NotRegular => $"'{path}' is not a regular file (a device, pipe or socket), so it cannot be a drawing.",
                InputFileFailure.TooLarge => $"The drawing file '{name}' is {refused.Message}.",
                _ => $"The drawing file '{path}' cannot be read: {refused.Message}.",
            };
            return false;
        }
        return TryLoadImage(data, Path.GetFileName(path), out error);
    }

    public bool TryLoadImage(byte[] data, string label, out string? error)
    {
        // Decodes into a separate image, so the drawing is untouched until PlaceImage runs.
        if (!Texture2D.TryDecode(data, out var image, out var failure, DecodeLimits))
        {
            error = failure.Failure switch
            {
                ImageDecodeFailure.Empty => $"The drawing file '{label}' is empty.",
                ImageDecodeFailure.UnknownFormat => $"The drawing file '{label}' is not a PNG or JPEG image.",
                ImageDecodeFailure.TooLarge => $"The drawing image '{label}' is too large ({SizeOf(failure)}at most {DecodeLimits.MaxDimension} pixels a side and {DecodeLimits.MaxPixelCount / 1e6:0.#} million pixels).",
                _ => $"The drawing file '{label}' is damaged and cannot be decoded.",
            };
            return false;
        }
        error = null;
        PlaceImage(image);
        return true;
    }

    /// <summary>
    /// Returns a prefix that ends in its own separator, or nothing when the size is unknown, so the
    /// message reads properly either way.
    /// </summary>
    private static string SizeOf(ImageDecodeException failure) =>
        failure.ImageWidth > 0 ? $"{failure.ImageWidth} × {failure.ImageHeight} pixels; " : "";

    private void PlaceImage(Texture2D image)
    {
        int w = Texture.Width, h = Texture.Height;
        // The smaller ratio keeps the whole picture visible. A 1024 × 1024 image in a 512 × 768
        // area gets scale 0.5, becomes 512 × 512 and sits 128 pixels up. Very thin images keep at
        // least one pixel a side.
        float scale = MathF.Min((float)w / image.Width, (float)h / image.Height);
        int dw = Math.Max(1, (int)(image.Width * scale)), dh = Math.Max(1, (int)(image.Height * scale));
        var fitted = image.Scaled(dw, dh);
        _last = null;
        // Lays fresh paper for the blend below to read. Clear commits too, so listeners are
        // notified once for the bare paper and again for the finished picture.
        Clear();
        int ox = (w - dw) / 2, oy = (h - dh) / 2;
        var src = fitted.Pixels;
        var dst = Texture.Pixels;
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                var s = src[y * dw + x];
                ref var d = ref dst[(y + oy) * w + x + ox];
                // Transparent parts of the picture show the paper.
                float a = s.a / 255f;
                d = new Color32((byte)(s.r * a + d.r * (1 - a)), (byte)(s.g * a + d.g * (1 - a)), (byte)(s.b * a + d.b * (1 - a)), 255);
            }
        Commit();
    }

    public static int SampleCount => SampleFaces.Names.Count;

    public static IReadOnlyList<string> SampleNames => SampleFaces.Names;

    public bool TryLoadSample(int index, out string? error)
    {
        // Checked before anything is cleared, so a bad index leaves the drawing and any open
        // stroke alone.
        if (index < 0 || index >= SampleCount)
        {
            error = $"There is no sample drawing {index} (0 to {SampleCount - 1}).";
            return false;
        }
        _last = null;
        Clear();
        SampleFaces.Draw(index, new Painter(this));
        Commit();
        error = null;
        return true;
    }

    /// <summary>
    /// Does not clamp: uv 1 lands just past the last pixel, and points outside the area are cut off
    /// in Disc.
    /// </summary>
    private Vector2 ToPixels(Vector2 uv) => new(uv.X * Texture.Width, uv.Y * Texture.Height);

    private void Stamp(Vector2 centre) => Disc(centre, BrushRadius);

    internal void Disc(Vector2 c, float r)
    {
        int w = Texture.Width, h = Texture.Height;
        // Bounds the work to the disc plus a one-pixel margin, clipped to the texture; a disc
        // wholly outside leaves an empty range.
        int x0 = Math.Max(0, (int)(c.X - r - 1)), x1 = Math.Min(w - 1, (int)(c.X + r + 1));
        int y0 = Math.Max(0, (int)(c.Y - r - 1)), y1 = Math.Min(h - 1, (int)(c.Y + r + 1));
        var px = Texture.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // Softens the rim over one pixel, measured from pixel centres: with radius 9,
                // coverage is 1 at distance 8.5, 0.5 at 9 and 0 at 9.5.
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover > 0) Blend(ref px[y * w + x], cover);
            }
    }

    /// <summary>Fills a polygon (pixel coordinates) with marker ink, edges anti-aliased by 4× vertical sampling.</summary>
    internal void FillPolygon(ReadOnlySpan<Vector2> poly)
    {
        int w = Texture.Width, h = Texture.Height;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in poly) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        var px = Texture.Pixels;
        var xs = new List<float>();
        // Gathers a row's coverage before blending, so each pixel is blended once; four separate
        // blends of a quarter would leave about 32% of the paper showing.
        var cover = new float[w];
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(h - 1, (int)maxY); y++)
        {
            Array.Clear(cover);
            for (int sub = 0; sub < 4; sub++)
            {
                // Samples at 0.125, 0.375, 0.625 and 0.875 of the pixel's height.
                float sy = y + (sub + 0.5f) / 4f;
                xs.Clear();
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Length];
                    // Including one end of the edge and excluding the other keeps the number of
                    // crossings even when a vertex lies on the sample line. It also skips
                    // horizontal edges, which would divide by zero below.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                        xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                // Sorted crossings pair up as entry and exit, so areas where the outline overlaps
                // itself twice stay unfilled.
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    float xa = Math.Clamp(xs[k], 0, w), xb = Math.Clamp(xs[k + 1], 0, w);
                    for (int x = (int)xa; x < Math.Min(w, (int)MathF.Ceiling(xb)); x++)
                    {
                        // Horizontal coverage is exact: a span from 2.25 to 4.5 gives pixels 2, 3
                        // and 4 the values 0.75, 1 and 0.5, each then weighted by a quarter.
                        float c = MathF.Min(x + 1, xb) - MathF.Max(x, xa);
                        if (c > 0) cover[x] += c / 4f;
                    }
                }
            }
            for (int x = 0; x < w; x++)
                if (cover[x] > 0) Blend(ref px[y * w + x], MathF.Min(1f, cover[x]));
        }
    }

    private static void Blend(ref Color32 d, float a)
    {
        d = new Color32((byte)(Marker.r * a + d.r * (1 - a)), (byte)(Marker.g * a + d.g * (1 - a)), (byte)(Marker.b * a + d.b * (1 - a)), 255);
    }

    /// <summary>
    /// Anything that writes pixels must end here; handlers run synchronously, before the caller
    /// returns.
    /// </summary>
    private void Commit()
    {
        Texture.Apply();
        Changed?.Invoke();
    }

    private static uint Hash(int x, int y)
    {
        // Relies on integer overflow wrapping around to scatter neighbouring positions.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }

    /// <summary>Drawing helpers in uv space for the sample faces.</summary>
    internal readonly struct Painter(DrawingArea area)
    {
        private Vector2 P(float u, float v) => new(u * area.Texture.Width, v * area.Texture.Height);

        public void Polygon(params Vector2[] uv)
        {
            var pts = new Vector2[uv.Length];
            for (int i = 0; i < uv.Length; i++) pts[i] = P(uv[i].X, uv[i].Y);
            area.FillPolygon(pts);
        }

        public void Line(Vector2 a, Vector2 b, float radiusPixels)
        {
            var pa = P(a.X, a.Y);
            var pb = P(b.X, b.Y);
            // Needs a radius above zero, as it divides by it. The loop below includes both ends,
            // so a zero-length line still draws a dot.
            int steps = Math.Max(1, (int)(Vector2.Distance(pa, pb) / (radiusPixels * 0.35f)));
            for (int i = 0; i <= steps; i++) area.Disc(Vector2.Lerp(pa, pb, (float)i / steps), radiusPixels);
        }

        public void Ellipse(Vector2 centre, Vector2 radii, int segments = 48)
        {
            var pts = new Vector2[segments];
            for (int i = 0; i < segments; i++)
            {
                // Stops one step short of the full turn, because FillPolygon joins the last point
                // to the first. Radii are in uv, so equal ones give an upright oval on the default
                // 512 × 768 area.
                float t = i * MathF.Tau / segments;
                pts[i] = centre + new Vector2(MathF.Cos(t) * radii.X, MathF.Sin(t) * radii.Y);
            }
            Polygon(pts);
        }
    }
}
