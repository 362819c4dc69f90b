using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Tells a drawing from blank paper or noise. The filters always split a block into stroke and
/// paper colours around its mid colour, so blank paper comes out as speckles; a real drawing is a
/// picture with clear contrast whose dark parts are strokes several pixels wide.
/// </summary>
public static class DrawingPresence
{
    /// <summary>Least spread between the dark and light ends of the cut-out's luminance (2nd to 98th percentile).</summary>
    public const float MinLuminanceSpread = 0.25f;

    /// <summary>Share of the block that strokes must cover, at least and at most.</summary>
    public const float MinStrokeShare = 0.002f;
    public const float MaxStrokeShare = 0.6f;

    /// <summary>
    /// Least share of stroke pixels whose four neighbours are strokes too. Strokes a few pixels wide
    /// have most of their pixels inside; speckles of noise have almost none.
    /// </summary>
    public const float MinCoreShare = 0.25f;

    /// <summary>The spread of the block's luminance between its 2nd and 98th percentiles, 0…1.</summary>
    public static float LuminanceSpread(ReadOnlySpan<Color> colors)
    {
        if (colors.Length == 0) return 0f;
        Span<int> histogram = stackalloc int[256];
        foreach (var c in colors) histogram[Bin(c.Grayscale)]++;
        int low = Percentile(histogram, colors.Length, 0.02f), high = Percentile(histogram, colors.Length, 0.98f);
        return (high - low) / 255f;
    }

    /// <summary>
    /// Whether a filtered block (<paramref name="w"/> × <paramref name="h"/>, bottom row first) holds
    /// coherent strokes, given the luminance spread of the cut-out before filtering.
    /// </summary>
    public static bool HasStrokes(float luminanceSpread, ReadOnlySpan<Color> filtered, int w, int h)
    {
        if (luminanceSpread < MinLuminanceSpread || w < 3 || h < 3 || filtered.Length < w * h) return false;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in filtered)
        {
            float g = c.Grayscale;
            if (g < min) min = g;
            if (g > max) max = g;
        }
        if (max - min < 0.05f) return false;
        float split = (min + max) * 0.5f;
        int dark = 0, core = 0;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (filtered[row + x].Grayscale >= split) continue;
                dark++;
                if (x > 0 && x < w - 1 && y > 0 && y < h - 1
                    && filtered[row + x - 1].Grayscale < split && filtered[row + x + 1].Grayscale < split
                    && filtered[row - w + x].Grayscale < split && filtered[row + w + x].Grayscale < split)
                    core++;
            }
        }
        float share = dark / (float)(w * h);
        return share >= MinStrokeShare && share <= MaxStrokeShare && core >= MinCoreShare * dark;
    }

    private static int Bin(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static int Percentile(ReadOnlySpan<int> histogram, int total, float q)
    {
        int target = (int)MathF.Ceiling(q * total), seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= Math.Max(target, 1)) return i;
        }
        return histogram.Length - 1;
    }
}
