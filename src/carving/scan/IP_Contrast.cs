using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>Contrast stretch about the image's mid colour; channels are clipped to 0…1 and alpha is kept.</summary>
public sealed class IP_Contrast : Component
{
    public static IP_Contrast? instance;

    /// <summary>The contrast setting the factor is computed from.</summary>
    public float threshold = 50f;
    [RuntimeState] public float contrast;
    [RuntimeState] public Color midColor;
    [RuntimeState] public float r;
    [RuntimeState] public float g;
    [RuntimeState] public float b;

    protected override void Awake()
    {
        FilterSingleton.KeepAcrossLoads(Node);
        ClaimSingleton(ref instance);
        UpdateContrast();
    }

    /// <summary>factor = ((threshold + 100) / 100)²; 2.25 for the default 50.</summary>
    public void UpdateContrast()
    {
        float f = (threshold + 100f) / 100f;
        contrast = f * f;
    }

    /// <summary>Works in place and returns the same array.</summary>
    public Color[] ProcessPixels(Color[] colors)
    {
        var step = Measure(colors);
        PixelKernels.ApplyAll(colors, [step]);
        if (colors.Length > 0) Processed(colors[^1]);
        return colors;
    }

    /// <summary>Takes <see cref="midColor"/> from the block and gives the stretch about it.</summary>
    internal PixelKernels.Step Measure(Color[] colors)
    {
        midColor = Utilities.CalculateImageMidColorValues(colors);
        return Step();
    }

    /// <summary>The stretch about the current <see cref="midColor"/>; alpha takes a zero mid value and a factor of one, so it passes through.</summary>
    internal PixelKernels.Step Step() => PixelKernels.Step.StretchStep(midColor, contrast);

    /// <summary>Keeps the channels of the last pixel processed.</summary>
    internal void Processed(Color last) => (r, g, b) = (last.r, last.g, last.b);
}
