using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Lightness threshold: pixels brighter (HSV value) than the image's mid colour become
/// <see cref="removeColor"/>, the others <see cref="drawingColor"/>.
/// </summary>
public sealed class IP_Lightness : Component
{
    public static IP_Lightness? instance;

    /// <summary>The threshold; replaced by the measured value on every run.</summary>
    public float lightness = 0.5f;
    public Color removeColor = new(1f, 0.2f, 0.6f, 1f);
    public Color drawingColor = new(0f, 0f, 0f, 1f);

    protected override void Awake()
    {
        FilterSingleton.KeepAcrossLoads(Node);
        ClaimSingleton(ref instance);
    }

    /// <summary>Returns a new array; the input is left unchanged.</summary>
    public Color[] ProcessPixels(Color[] colors)
    {
        Color mid = Utilities.CalculateImageMidColorValues(colors);
        lightness = Value(mid);
        return CullPixels(colors);
    }

    private Color[] CullPixels(Color[] colors)
    {
        var result = GC.AllocateUninitializedArray<Color>(colors.Length);
        float limit = lightness;
        Color remove = removeColor, drawing = drawingColor;
        PixelParallel.For(colors.Length, (start, end) =>
        {
            ReadOnlySpan<Color> src = colors.AsSpan(start, end - start);
            Span<Color> dst = result.AsSpan(start, end - start);
            for (int i = 0; i < src.Length; i++)
                dst[i] = Value(src[i]) > limit ? remove : drawing;
        });
        return result;
    }

    /// <summary>The HSV value: the largest of r, g and b.</summary>
    private static float Value(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b));
}
