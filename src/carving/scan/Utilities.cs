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
    /// One pass over the pixels. Opaque colours whose channels are byte levels (every camera
    /// pixel) are marked in a bitmap of all 2²⁴ such colours, and each new one is counted per
    /// channel level, so the sums come from 3 × 256 counts and no pass over the bitmap is
    /// needed. Other colours are sorted by hash into one share per core, and each share then
    /// fills its own hash table, so no tables are merged. A pixel equal to its left neighbour is
    /// skipped, which makes flat areas nearly free. A handful of pixels is compared pair by pair.
    /// </remarks>
    public static Color CalculateImageMidColorValues(Color[] inputArray)
    {
        ArgumentNullException.ThrowIfNull(inputArray);
        int n = inputArray.Length;
        if (n == 0) return Color.Black;
        if (n <= FewColors) return MidColorOf(inputArray);

        // The pixels are scanned on one core: the bitmap is one structure, and splitting it
        // between cores cost more than it saved at camera sizes. Colours that are not byte
        // levels are sorted into shares, one hash table per core.
        int parts = PixelParallel.RangeCount(n);
        // buckets[p]: indices of the pixels whose colour falls in share p.
        var buckets = new IndexBucket[parts];
        int[] bitmap = Bitmaps.TryTake(out var pooled) ? pooled : new int[BitmapWords];
        int[] tallies = ArrayPool<int>.Shared.Rent(TallyStride);
        bool cleared = false;
        try
        {
            bool hashed = Mark(inputArray, buckets, bitmap, tallies.AsSpan(0, TallyStride), parts);
            RangeScattered?.Invoke(0);
            double r = 0, g = 0, b = 0;
            long count = 0;
            if (hashed)
            {
                var sums = new ChannelSums[parts];
                Each(parts, p => sums[p] = SumDistinct(inputArray, buckets[p]));
                foreach (var s in sums)
                {
                    r += s.R;
                    g += s.G;
                    b += s.B;
                    count += s.Count;
                }
            }
            var bytes = SumTallies(tallies);
            ClearMarks(bitmap, tallies);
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

    /// <summary>Called once the pixels are marked and sorted; lets tests fail a run half-way.</summary>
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
    // without hashing. New colours are counted in tallies (a count per level of each channel),
    // and the words set are noted, so the bitmap can be cleared word by word after the run.
    private static readonly ConcurrentBag<int[]> Bitmaps = new();
    private const int BitmapWords = (1 << 24) / 32;

    // The tallies: 256 counts for each of r, g and b, the number of words noted (−1 when more
    // were set than fit, and the bitmap is then cleared whole), then the noted words.
    private const int LevelCounts = 3 * 256;
    private const int NotedAt = LevelCounts, NotesAt = LevelCounts + 1, MaxNotes = 1024;
    private const int TallyStride = NotesAt + MaxNotes;

    /// <summary>
    /// Goes over the pixels: opaque 8-bit colours are marked in the bitmap, the indices of all
    /// other pixels are sorted into shares by hash; true when any pixel went to a share. A pixel
    /// equal to its left neighbour is already accounted for. Whether a colour takes the bitmap
    /// depends on the colour alone, so every distinct colour is counted once.
    /// </summary>
    private static bool Mark(Color[] colors, IndexBucket[] buckets, int[] bitmap, Span<int> tallies, int parts)
    {
        tallies[..NotesAt].Clear();
        int n = colors.Length;
        bool hashed = false;
        ref Vector128<float> px = ref Unsafe.As<Color, Vector128<float>>(ref MemoryMarshal.GetArrayDataReference(colors));
        var marks = new BitmapMarks(bitmap, tallies);
        Vector128<uint> previous = ~Unsafe.Add(ref px, 0).AsUInt32();
        for (int i = 0; i < n; i++)
        {
            Vector128<float> v = Unsafe.Add(ref px, i);
            if (v.AsUInt32() == previous) continue;
            previous = v.AsUInt32();
            int rgb = ByteColor(v);
            if (rgb >= 0)
            {
                marks.Mark(rgb);
                continue;
            }
            hashed = true;
            int share = Share(Hash(Key(v.AsUInt32())), parts);
            (buckets[share] ??= new IndexBucket(n / parts / 8 + 16)).Add(i);
        }
        marks.Finish();
        return hashed;
    }

    /// <summary>Marks colours in the bitmap, counting each new colour per channel level and noting the words it sets.</summary>
    private ref struct BitmapMarks(int[] bitmap, Span<int> tallies)
    {
        private readonly ref int _words = ref MemoryMarshal.GetArrayDataReference(bitmap);
        private readonly Span<int> _tallies = tallies;
        private int _noted;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Mark(int rgb)
        {
            int word = rgb >> 5, bit = 1 << (rgb & 31);
            ref int w = ref Unsafe.Add(ref _words, word);
            int before = w;
            if ((before & bit) != 0) return;
            w = before | bit;
            ref int levels = ref MemoryMarshal.GetReference(_tallies);
            Unsafe.Add(ref levels, rgb >> 16)++;
            Unsafe.Add(ref levels, 256 + (rgb >> 8 & 0xFF))++;
            Unsafe.Add(ref levels, 512 + (rgb & 0xFF))++;
            if (before == 0 && _noted >= 0)
            {
                if (_noted < MaxNotes) _tallies[NotesAt + _noted++] = word;
                else _noted = -1;
            }
        }

        public readonly void Finish() => _tallies[NotedAt] = _noted;
    }

    /// <summary>r, g, b as one 24-bit number (r highest) when the colour is opaque and each channel is exactly a byte level (level × 1/255, as the engine converts bytes); else −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ByteColor(Vector128<float> v)
    {
        Vector128<float> scaled = v * Vector128.Create(255f);
        Vector128<int> level = Vector128.ConvertToInt32Native(scaled + Vector128.Create(0.5f));
        Vector128<float> back = Vector128.ConvertToSingle(level) * Vector128.Create(1f / 255f);
        // Levels 0…255 for r, g, b and exactly 255 for alpha, in one unsigned compare; with the
        // level converting back to the very float, alpha is then exactly 1.
        Vector128<uint> inRange = Vector128.LessThanOrEqual((level - Vector128.Create(0, 0, 0, 255)).AsUInt32(), Vector128.Create(255u, 255u, 255u, 0u));
        uint bits = (Vector128.Equals(back, v).AsUInt32() & inRange).ExtractMostSignificantBits();
        if (bits != 15) return -1;
        // Bytes 8, 4 and 0 of the levels are b, g and r.
        return (int)Vector128.Shuffle(level.AsByte(), Vector128.Create((byte)8, 4, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF)).AsUInt32().ToScalar();
    }

    /// <summary>The channel sums and count of the colours tallied; a level counts as the float it is (level × 1/255).</summary>
    private static ChannelSums SumTallies(int[] tallies)
    {
        double r = 0, g = 0, b = 0;
        long count = 0;
        for (int level = 0; level < 256; level++)
        {
            double f = level * (1f / 255f);
            r += (long)tallies[level] * f;
            g += (long)tallies[256 + level] * f;
            b += (long)tallies[512 + level] * f;
            count += tallies[level];
        }
        return new ChannelSums(r, g, b, count);
    }

    /// <summary>Clears the words noted, or the whole bitmap when more were set than could be noted.</summary>
    private static void ClearMarks(int[] bitmap, int[] tallies)
    {
        int noted = tallies[NotedAt];
        if (noted < 0) Array.Clear(bitmap);
        else
            foreach (int word in tallies.AsSpan(NotesAt, noted)) bitmap[word] = 0;
    }

    private static ChannelSums SumDistinct(Color[] colors, IndexBucket? bucket)
    {
        if (bucket is null) return default;
        ReadOnlySpan<Vector128<uint>> px = MemoryMarshal.Cast<Color, Vector128<uint>>(colors.AsSpan());
        // Start small: most blocks have few distinct colours per share, and the table grows as needed.
        using var table = new DistinctColorTable(256);
        double r = 0, g = 0, b = 0;
        long count = 0;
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
