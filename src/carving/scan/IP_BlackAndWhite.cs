using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>Grey conversion: each pixel becomes the plain mean of its r, g and b; alpha is kept.</summary>
public sealed class IP_BlackAndWhite : Component
{
    public static IP_BlackAndWhite? instance;

    protected override void Awake()
    {
        FilterSingleton.KeepAcrossLoads(Node);
        ClaimSingleton(ref instance);
    }

    /// <summary>Works in place and returns the same array.</summary>
    public Color[] ProcessPixels(Color[] colors)
    {
        PixelKernels.ApplyAll(colors, [PixelKernels.Step.GreyStep]);
        return colors;
    }
}
