namespace Kestrel.Shell.Bundles;

/// <summary>What a bundle may hold at most; anything bigger is refused before it is used.</summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    public long MaxArchiveBytes { get; init; } = 256L << 20;
    public int MaxEntries { get; init; } = 2000;
    public long MaxEntryBytes { get; init; } = 64L << 20;
    public long MaxTotalBytes { get; init; } = 256L << 20;
    public int MaxNodes { get; init; } = 20000;
    public int MaxDepth { get; init; } = 64;
    public int MaxVertices { get; init; } = 2_000_000;
    public int MaxTextureSide { get; init; } = 8192;
}
