namespace Kestrel.Carving.Scan;

/// <summary>Splits per-pixel work into contiguous ranges over the cores; small blocks run inline.</summary>
internal static class PixelParallel
{
    // Below this many pixels a thread hand-off costs more than the work.
    private const int MinPixelsPerRange = 16 * 1024;

    /// <summary>Most ranges a call splits into: the cores (benchmarks lower it to measure one core).</summary>
    internal static int MaxRanges = Environment.ProcessorCount;

    public static int RangeCount(int length) =>
        Math.Clamp(length / MinPixelsPerRange, 1, Math.Max(MaxRanges, 1));

    /// <summary>Calls body(start, end) over ranges covering 0…length.</summary>
    public static void For(int length, Action<int, int> body)
    {
        int ranges = RangeCount(length);
        if (ranges == 1)
        {
            body(0, length);
            return;
        }
        Parallel.For(0, ranges, r => body(Start(length, ranges, r), Start(length, ranges, r + 1)));
    }

    public static int Start(int length, int ranges, int r) => (int)((long)length * r / ranges);
}
