using System.Collections.Concurrent;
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
    /// hash falls in its share, so no tables are merged: each range of pixels sorts its indices
    /// into the shares in parallel, then each share fills its own table. A pixel equal to its
    /// left neighbour is skipped, which makes flat areas (and the lightness filter's two-colour
    /// output) nearly free.
    /// </remarks>
    public static Color CalculateImageMidColorValues(Color[] inputArray)
    {
        ArgumentNullException.ThrowIfNull(inputArray);
        int n = inputArray.Length;
        if (n == 0) return Color.Black;

        int parts = PixelParallel.RangeCount(n);
        // buckets[t * parts + p]: indices of range t's pixels whose colour falls in share p.
        var buckets = new IndexBucket[parts * parts];
        int[] bitmap = Bitmaps.TryTake(out var pooled) ? pooled : new int[BitmapWords];
        bool cleared = false;
        try
        {
            var sums = new ChannelSums[parts * 2];
            Each(parts, t =>
            {
                Scatter(inputArray, buckets, bitmap, t, parts);
                RangeScattered?.Invoke(t);
            });
            Each(parts, p =>
            {
                sums[p] = SumDistinct(inputArray, buckets, p, parts);
                sums[parts + p] = SumBitmap(bitmap, p, parts);
            });
            cleared = true;
            double r = 0, g = 0, b = 0;
            long count = 0;
            foreach (var s in sums)
            {
                r += s.R;
                g += s.G;
                b += s.B;
                count += s.Count;
            }
            return new Color((float)(r / count), (float)(g / count), (float)(b / count), 1f);
        }
        finally
        {
            foreach (var bucket in buckets) bucket?.Dispose();
            // A run cut short leaves colours marked that the sum pass never cleared; the next
            // run would count them, so the bitmap is wiped before it goes back.
            if (!cleared) Array.Clear(bitmap);
            Bitmaps.Add(bitmap);
        }
    }

    /// <summary>Called after each range is marked and sorted; lets tests fail a run half-way.</summary>
    internal static Action<int>? RangeScattered;

    private readonly record struct ChannelSums(double R, double G, double B, long Count);

    private static void Each(int count, Action<int> body)
    {
        if (count == 1) body(0);
        else Parallel.For(0, count, body);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Share(uint hash, int parts) => (int)((ulong)hash * (uint)parts >> 32);

    // One bit per opaque 8-bit colour (r, g, b): the common case of camera pictures, deduplicated
    // without hashing. The sum pass clears what it reads, so bitmaps go back to the pool empty.
    private static readonly ConcurrentBag<int[]> Bitmaps = new();
    private const int BitmapWords = (1 << 24) / 32;

    /// <summary>Sums the colours of the bits set in share p of the bitmap's words, clearing them.</summary>
    private static ChannelSums SumBitmap(int[] bitmap, int p, int parts)
    {
        int start = PixelParallel.Start(BitmapWords, parts, p), end = PixelParallel.Start(BitmapWords, parts, p + 1);
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int w = start; w < end; w++)
        {
            uint bits = (uint)bitmap[w];
            if (bits == 0) continue;
            bitmap[w] = 0;
            count += System.Numerics.BitOperations.PopCount(bits);
            while (bits != 0)
            {
                int rgb = w << 5 | System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                // The same floats the pixels hold: level × 1/255, as the engine converts bytes.
                r += (rgb >> 16) * (1f / 255f);
                g += (rgb >> 8 & 0xFF) * (1f / 255f);
                b += (rgb & 0xFF) * (1f / 255f);
            }
        }
        return new ChannelSums(r, g, b, count);
    }

    /// <summary>
    /// Marks range t's opaque 8-bit colours in the shared bitmap (summed once all ranges are
    /// done) and sorts the indices of all other pixels into shares by hash. A
    /// pixel equal to its left neighbour is already accounted for. Whether a colour takes the
    /// bitmap depends on the colour alone, so every distinct colour is counted once.
    /// </summary>
    private static void Scatter(Color[] colors, IndexBucket[] buckets, int[] bitmap, int t, int parts)
    {
        int n = colors.Length;
        int start = PixelParallel.Start(n, parts, t), end = PixelParallel.Start(n, parts, t + 1);
        var row = new IndexBucket?[parts];
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors.AsSpan());
        Vector128<uint> previous = start > 0 ? Key(px[start - 1]) : ~Key(px[0]);
        for (int i = start; i < end; i++)
        {
            Vector128<uint> key = Key(px[i]);
            if (key == previous) continue;
            previous = key;
            if (OpaqueByteColor(colors[i]) is int rgb and >= 0)
            {
                int word = rgb >> 5, bit = 1 << (rgb & 31);
                // Atomic only for a bit not seen set yet, since other ranges write the same words.
                if ((bitmap[word] & bit) == 0) Interlocked.Or(ref bitmap[word], bit);
                continue;
            }
            int share = Share(Hash(key), parts);
            (row[share] ??= buckets[t * parts + share] = new IndexBucket((end - start) / parts / 8 + 16)).Add(i);
        }
    }

    /// <summary>r, g, b as one 24-bit number when the colour is opaque and each channel is exactly a byte level; else −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OpaqueByteColor(Color c)
    {
        if (c.a != 1f) return -1;
        int r = Level(c.r), g = Level(c.g), b = Level(c.b);
        return (r | g | b) < 0 ? -1 : r << 16 | g << 8 | b;
    }

    // The byte level whose engine conversion (level × 1/255) is exactly v; −1 when there is none.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Level(float v)
    {
        float scaled = v * 255f;
        if (!(scaled >= 0f && scaled <= 255f)) return -1;
        int level = (int)(scaled + 0.5f);
        return level * (1f / 255f) == v ? level : -1;
    }

    private static ChannelSums SumDistinct(Color[] colors, IndexBucket[] buckets, int p, int parts)
    {
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors.AsSpan());
        // Start small: most blocks have few distinct colours per share, and the table grows as needed.
        using var table = new DistinctColorTable(256);
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int t = 0; t < parts; t++)
        {
            if (buckets[t * parts + p] is not { } bucket) continue;
            foreach (int i in bucket.Items)
            {
                Vector128<uint> key = Key(px[i]);
                if (!table.Add(key, Hash(key))) continue;
                Color c = colors[i];
                r += c.r;
                g += c.g;
                b += c.b;
                count++;
            }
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
        return (uint)h | 1u; // never 0, which marks an empty table slot
    }
}
