using System.Buffers;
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
        if (n <= FewColors) return MidColorOf(inputArray);

        int parts = PixelParallel.RangeCount(n);
        // buckets[t * parts + p]: indices of range t's pixels whose colour falls in share p.
        var buckets = new IndexBucket[parts * parts];
        int[] bitmap = Bitmaps.TryTake(out var pooled) ? pooled : new int[BitmapWords];
        int[] tallies = ArrayPool<int>.Shared.Rent(parts * TallyStride);
        bool cleared = false;
        try
        {
            int hashed = 0;
            Each(parts, t =>
            {
                if (Mark(inputArray, buckets, bitmap, tallies.AsSpan(t * TallyStride, TallyStride), t, parts))
                    Interlocked.Exchange(ref hashed, 1);
                RangeScattered?.Invoke(t);
            });
            double r = 0, g = 0, b = 0;
            long count = 0;
            if (hashed != 0)
            {
                var sums = new ChannelSums[parts];
                Each(parts, p => sums[p] = SumDistinct(inputArray, buckets, p, parts));
                foreach (var s in sums)
                {
                    r += s.R;
                    g += s.G;
                    b += s.B;
                    count += s.Count;
                }
            }
            var bytes = SumTallies(tallies, parts);
            ClearMarks(bitmap, tallies, parts);
            cleared = true;
            r += bytes.R;
            g += bytes.G;
            b += bytes.B;
            count += bytes.Count;
            return new Color((float)(r / count), (float)(g / count), (float)(b / count), 1f);
        }
        finally
        {
            foreach (var bucket in buckets) bucket?.Dispose();
            ArrayPool<int>.Shared.Return(tallies);
            // A run cut short leaves colours marked that were never cleared; the next run would
            // not count them, so the bitmap is wiped before it goes back.
            if (!cleared) Array.Clear(bitmap);
            Bitmaps.Add(bitmap);
        }
    }

    /// <summary>Blocks up to this many pixels are compared pair by pair.</summary>
    private const int FewColors = 8;

    /// <summary>The mid colour of a handful of colours (as <see cref="CalculateImageMidColorValues"/>), compared pair by pair.</summary>
    internal static Color MidColorOf(ReadOnlySpan<Color> colors)
    {
        if (colors.Length == 0) return Color.Black;
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors);
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int i = 0; i < px.Length; i++)
        {
            Vector128<uint> key = Key(px[i]);
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = Key(px[j]) == key;
            if (seen) continue;
            r += colors[i].r;
            g += colors[i].g;
            b += colors[i].b;
            count++;
        }
        return new Color((float)(r / count), (float)(g / count), (float)(b / count), 1f);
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
    // without hashing. Each range counts the colours it is first to mark in its own tallies (a
    // count per level of each channel) and notes the words it set, so the bitmap can be cleared
    // word by word after the run.
    private static readonly ConcurrentBag<int[]> Bitmaps = new();
    private const int BitmapWords = (1 << 24) / 32;

    // A range's tallies: 256 counts for each of r, g and b, the number of words noted (−1 when
    // more were set than fit, and the bitmap is then cleared whole), then the noted words.
    private const int LevelCounts = 3 * 256;
    private const int NotedAt = LevelCounts, NotesAt = LevelCounts + 1, MaxNotes = 1024;
    private const int TallyStride = NotesAt + MaxNotes;

    /// <summary>
    /// Marks range t's opaque 8-bit colours in the shared bitmap, tallying those first marked
    /// here, and sorts the indices of all other pixels into shares by hash; true when any pixel
    /// went to a share. A pixel equal to its left neighbour is already accounted for. Whether a
    /// colour takes the bitmap depends on the colour alone, so every distinct colour is counted once.
    /// </summary>
    private static bool Mark(Color[] colors, IndexBucket[] buckets, int[] bitmap, Span<int> tallies, int t, int parts)
    {
        tallies[..NotesAt].Clear();
        int n = colors.Length;
        int start = PixelParallel.Start(n, parts, t), end = PixelParallel.Start(n, parts, t + 1);
        bool shared = parts > 1, hashed = false;
        var row = new IndexBucket?[parts];
        ref Vector128<float> px = ref Unsafe.As<Color, Vector128<float>>(ref MemoryMarshal.GetArrayDataReference(colors));
        ref int levels = ref MemoryMarshal.GetReference(tallies);
        ref int words = ref MemoryMarshal.GetArrayDataReference(bitmap);
        int noted = 0;
        Vector128<uint> previous = start > 0 ? Unsafe.Add(ref px, start - 1).AsUInt32() : ~Unsafe.Add(ref px, start).AsUInt32();
        for (int i = start; i < end; i++)
        {
            Vector128<float> v = Unsafe.Add(ref px, i);
            if (v.AsUInt32() == previous) continue;
            previous = v.AsUInt32();
            if (ByteColor(v) is int rgb and >= 0)
            {
                int word = rgb >> 5, bit = 1 << (rgb & 31);
                ref int w = ref Unsafe.Add(ref words, word);
                if ((w & bit) != 0) continue;
                // Atomic only for a bit not seen set yet, since other ranges write the same words.
                int before = shared ? Interlocked.Or(ref w, bit) : w;
                if (!shared) w = before | bit;
                if ((before & bit) != 0) continue;
                Unsafe.Add(ref levels, rgb >> 16)++;
                Unsafe.Add(ref levels, 256 + (rgb >> 8 & 0xFF))++;
                Unsafe.Add(ref levels, 512 + (rgb & 0xFF))++;
                if (before == 0 && noted >= 0)
                {
                    if (noted < MaxNotes) tallies[NotesAt + noted++] = word;
                    else noted = -1;
                }
                continue;
            }
            hashed = true;
            int share = Share(Hash(Key(v.AsUInt32())), parts);
            (row[share] ??= buckets[t * parts + share] = new IndexBucket((end - start) / parts / 8 + 16)).Add(i);
        }
        tallies[NotedAt] = noted;
        return hashed;
    }

    /// <summary>r, g, b as one 24-bit number (r highest) when the colour is opaque and each channel is exactly a byte level (level × 1/255, as the engine converts bytes); else −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ByteColor(Vector128<float> v)
    {
        Vector128<float> scaled = v * Vector128.Create(255f);
        Vector128<int> level = Vector128.ConvertToInt32Native(scaled + Vector128.Create(0.5f));
        Vector128<float> back = Vector128.ConvertToSingle(level) * Vector128.Create(1f / 255f);
        Vector128<float> exact = Vector128.GreaterThanOrEqual(scaled, Vector128<float>.Zero)
                                 & Vector128.LessThanOrEqual(scaled, Vector128.Create(255f))
                                 & Vector128.Equals(back, v);
        uint bits = (exact.ExtractMostSignificantBits() & 7) | (Vector128.Equals(v, Vector128<float>.One).ExtractMostSignificantBits() & 8);
        if (bits != 15) return -1;
        // Bytes 8, 4 and 0 of the levels are b, g and r.
        return (int)Vector128.Shuffle(level.AsByte(), Vector128.Create((byte)8, 4, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF)).AsUInt32().ToScalar();
    }

    /// <summary>The channel sums and count of the colours the ranges tallied; a level counts as the float it is (level × 1/255).</summary>
    private static ChannelSums SumTallies(int[] tallies, int parts)
    {
        Span<long> levels = stackalloc long[LevelCounts];
        levels.Clear();
        for (int t = 0; t < parts; t++)
        {
            ReadOnlySpan<int> own = tallies.AsSpan(t * TallyStride, LevelCounts);
            for (int k = 0; k < LevelCounts; k++) levels[k] += own[k];
        }
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int level = 0; level < 256; level++)
        {
            double f = level * (1f / 255f);
            r += levels[level] * f;
            g += levels[256 + level] * f;
            b += levels[512 + level] * f;
            count += levels[level];
        }
        return new ChannelSums(r, g, b, count);
    }

    /// <summary>Clears the words the ranges noted, or the whole bitmap when one of them set more than it could note.</summary>
    private static void ClearMarks(int[] bitmap, int[] tallies, int parts)
    {
        for (int t = 0; t < parts; t++)
            if (tallies[t * TallyStride + NotedAt] < 0)
            {
                Array.Clear(bitmap);
                return;
            }
        for (int t = 0; t < parts; t++)
        {
            int noted = tallies[t * TallyStride + NotedAt];
            foreach (int word in tallies.AsSpan(t * TallyStride + NotesAt, noted)) bitmap[word] = 0;
        }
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
