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
        float limit = Measure(colors);
        var result = GC.AllocateUninitializedArray<Color>(colors.Length);
        PixelKernels.ThresholdAll(colors, result, limit, drawingColor, removeColor);
        return result;
    }

    /// <summary>Takes <see cref="lightness"/> from the block: the HSV value of its mid colour.</summary>
    internal float Measure(Color[] colors) => lightness = PixelKernels.Value(Utilities.CalculateImageMidColorValues(colors));
}
