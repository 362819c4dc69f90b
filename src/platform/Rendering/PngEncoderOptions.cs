using System.IO.Compression;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// Settings for <see cref="PngEncoder"/>. The defaults give the size of a standard encoder at
/// zlib's default level (6, which <see cref="CompressionLevel.Optimal"/> is) with adaptive row
/// filters; the speed comes from compressing bands of rows on all cores.
/// </summary>
public sealed record PngEncoderOptions
{
    public static PngEncoderOptions Default { get; } = new();

    /// <summary>Writes RGBA8 when true, RGB8 (alpha dropped) when false.</summary>
    public bool IncludeAlpha { get; init; } = true;

    public CompressionLevel CompressionLevel { get; init; } = CompressionLevel.Optimal;

    public PngFilterMode Filter { get; init; } = PngFilterMode.Adaptive;

    /// <summary>Upper bound on worker threads; 1 encodes on the calling thread only, 0 or less means all cores.</summary>
    public int MaxDegreeOfParallelism { get; init; }

    /// <summary>
    /// Uncompressed bytes per independently compressed band. Smaller bands spread better over
    /// cores; each band starts with an empty history, which costs a little compression.
    /// </summary>
    public int BandBytes { get; init; } = 256 * 1024;
}
