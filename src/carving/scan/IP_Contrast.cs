using System.Numerics;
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
        midColor = Utilities.CalculateImageMidColorValues(colors);
        // Alpha takes a zero mid value and a factor of one, so it passes through unchanged.
        var mid = new Vector4(midColor.r, midColor.g, midColor.b, 0f);
        var factor = new Vector4(contrast, contrast, contrast, 1f);
        PixelParallel.For(colors.Length, (start, end) =>
        {
            Span<Vector4> px = System.Runtime.InteropServices.MemoryMarshal.Cast<Color, Vector4>(colors.AsSpan(start, end - start));
            for (int i = 0; i < px.Length; i++)
            {
                Vector4 v = px[i];
                Vector4 stretched = Vector4.Clamp(mid + (v - mid) * factor, Vector4.Zero, Vector4.One);
                stretched.W = v.W;
                px[i] = stretched;
            }
        });
        if (colors.Length > 0)
        {
            Color last = colors[^1];
            (r, g, b) = (last.r, last.g, last.b);
        }
        return colors;
    }
}
