using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>Reference values the filters take from the image itself.</summary>
public static class Utilities
{
    /// <summary>
    /// The mean of r, g and b over the distinct colours of the array (each colour counts once,
    /// however many pixels have it; colours are the same when all four channels are equal), with
    /// alpha 1. An empty array gives opaque black.
    /// </summary>
    /// <remarks>
    /// Distinct colours are found with one hash table per core, each owning the colours whose
    /// hash falls in its share, so no tables are merged. A first pass hashes every pixel and
    /// marks a pixel equal to its left neighbour as already seen, which makes flat areas (and the
    /// two-colour output of the lightness filter) nearly free.
    /// </remarks>
    public static Color CalculateImageMidColorValues(Color[] inputArray)
    {
        ArgumentNullException.ThrowIfNull(inputArray);
        int n = inputArray.Length;
        if (n == 0) return Color.Black;

        uint[] hashes = ArrayPool<uint>.Shared.Rent(n);
        try
        {
            int parts = PixelParallel.RangeCount(n);
            PixelParallel.For(n, (start, end) => HashRange(inputArray, hashes, start, end));
            var sums = new ChannelSums[parts];
            if (parts == 1)
                sums[0] = SumDistinct(inputArray, hashes, n, 0, 1);
            else
                Parallel.For(0, parts, p => sums[p] = SumDistinct(inputArray, hashes, n, p, parts));
            var total = default(ChannelSums);
            foreach (var s in sums)
                total = new ChannelSums(total.R + s.R, total.G + s.G, total.B + s.B, total.Count + s.Count);
            return new Color((float)(total.R / total.Count), (float)(total.G / total.Count), (float)(total.B / total.Count), 1f);
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(hashes);
        }
    }

    private readonly record struct ChannelSums(double R, double G, double B, long Count);

    // Hash 0 marks "same as the pixel to the left"; real hashes always have the low bit set.
    private static void HashRange(Color[] colors, uint[] hashes, int start, int end)
    {
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors.AsSpan());
        Vector128<uint> previous = start > 0 ? Key(px[start - 1]) : ~Key(px[0]);
        for (int i = start; i < end; i++)
        {
            Vector128<uint> key = Key(px[i]);
            if (key == previous)
            {
                hashes[i] = 0;
                continue;
            }
            previous = key;
            hashes[i] = Hash(key) | 1u;
        }
    }

    /// <summary>Sums the distinct colours whose hash falls in share <paramref name="part"/> of <paramref name="parts"/>.</summary>
    private static ChannelSums SumDistinct(Color[] colors, uint[] hashes, int n, int part, int parts)
    {
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors.AsSpan());
        using var table = new DistinctColorTable(Math.Min(n / parts + 16, 1 << 16));
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int i = 0; i < n; i++)
        {
            uint h = hashes[i];
            if (h == 0 || (int)((ulong)h * (uint)parts >> 32) != part) continue;
            if (!table.Add(Key(px[i]), h)) continue;
            Color c = colors[i];
            r += c.r;
            g += c.g;
            b += c.b;
            count++;
        }
        return new ChannelSums(r, g, b, count);
    }

    // −0 and +0 are the same value; adding +0 turns the one into the other, so equal colours share a key.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> Key(Vector128<uint> bits) => (bits.AsSingle() + Vector128<float>.Zero).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Hash(Vector128<uint> key)
    {
        ulong a = key.AsUInt64().GetElement(0), b = key.AsUInt64().GetElement(1);
        ulong h = (a * 0x9E3779B97F4A7C15UL) ^ ((b + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL);
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return (uint)h;
    }
}
