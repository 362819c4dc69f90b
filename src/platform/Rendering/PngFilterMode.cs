namespace Kestrel.Platform.Rendering;

/// <summary>How <see cref="PngEncoder"/> picks the PNG row filter.</summary>
public enum PngFilterMode
{
    /// <summary>Per row, the filter whose output has the smallest sum of absolute values.</summary>
    Adaptive,
    None,
    Sub,
    Up,
    Average,
    Paeth,
}
