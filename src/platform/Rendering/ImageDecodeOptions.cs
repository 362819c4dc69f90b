namespace Kestrel.Platform.Rendering;

/// <summary>
/// Limits checked against the image header before any pixels are decoded, so hostile or broken
/// files cannot make the decoder allocate huge buffers.
/// </summary>
public sealed record ImageDecodeOptions
{
    public static ImageDecodeOptions Default { get; } = new();

    /// <summary>Largest width or height accepted.</summary>
    public int MaxDimension { get; init; } = 16384;

    /// <summary>Largest width × height accepted (default 64 megapixels, 256 MiB of RGBA).</summary>
    public long MaxPixelCount { get; init; } = 64L * 1024 * 1024;
}
