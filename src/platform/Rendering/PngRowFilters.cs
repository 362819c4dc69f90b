/*
 * Turns one raw pixel row into the byte differences PNG stores and prices the result, so
 * PngEncoder can keep the cheapest filter per row or apply a fixed one. No state is held: the
 * caller passes the current row, the raw row above (zeros for the top row) and the output span.
 * Sub, Average and Paeth start with a scalar loop for the first bpp bytes, which have no left
 * neighbour. Vector loops then sum costs through Accumulate, and a scalar tail finishes with Abs.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// The five PNG row filters on the encoding side. Encoding reads only raw bytes (never filtered
/// output), so every filter, Paeth included, runs sixteen bytes at a time. Each filter also
/// returns the sum of its output taken as signed bytes, the usual cost for choosing a filter.
/// </summary>
internal static class PngRowFilters
{
    /// <summary>
    /// These values are written as the byte in front of each filtered row, where a decoder reads
    /// them, so they must keep PNG's numbering.
    /// </summary>
    public const byte None = 0;
    public const byte Sub = 1;
    public const byte Up = 2;
    public const byte Average = 3;
    public const byte Paeth = 4;

    /// <summary>Cost of sending <paramref name="row"/> unfiltered.</summary>
    public static uint CostNone(ReadOnlySpan<byte> row)
    {
        var acc = Vector128<uint>.Zero;
        int i = 0;
        ref byte r = ref MemoryMarshalRef(row);
        // The bound keeps the unchecked 16-byte load inside the row. A 35-byte row loads at 0 and
        // 16 and leaves bytes 32 to 34 to the scalar loop.
        for (; i + 16 <= row.Length; i += 16)
            acc = Accumulate(acc, Vector128.LoadUnsafe(ref r, (nuint)i));
        uint cost = Vector128.Sum(acc);
        for (; i < row.Length; i++)
            cost += Abs(row[i]);
        return cost;
    }

    /// <summary>
    /// Needs dst at least as long as cur and not overlapping it, since later steps still read raw
    /// bytes to the left. Differences wrap modulo 256: 3 − 5 is stored as 254 and costs 2.
    /// </summary>
    public static uint FilterSub(ReadOnlySpan<byte> cur, Span<byte> dst, int bpp)
    {
        uint cost = 0;
        int n = cur.Length;
        int i = 0;
        for (; i < bpp && i < n; i++)
            cost += Abs(dst[i] = cur[i]);
        ref byte x = ref MemoryMarshalRef(cur);
        ref byte d = ref MemoryMarshalRef(dst);
        var acc = Vector128<uint>.Zero;
        for (; i + 16 <= n; i += 16)
        {
            // The loop above leaves i at bpp or at the row's end, so i − bpp is never negative
            // here.
            var v = Vector128.LoadUnsafe(ref x, (nuint)i) - Vector128.LoadUnsafe(ref x, (nuint)(i - bpp));
            v.StoreUnsafe(ref d, (nuint)i);
            acc = Accumulate(acc, v);
        }
        cost += Vector128.Sum(acc);
        for (; i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - cur[i - bpp]));
        return cost;
    }

    /// <summary>
    /// prev and dst must be at least as long as cur, because the vector loads and stores are not
    /// bounds-checked.
    /// </summary>
    public static uint FilterUp(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        int n = cur.Length;
        int i = 0;
        ref byte x = ref MemoryMarshalRef(cur);
        ref byte p = ref MemoryMarshalRef(prev);
        ref byte d = ref MemoryMarshalRef(dst);
        var acc = Vector128<uint>.Zero;
        for (; i + 16 <= n; i += 16)
        {
            var v = Vector128.LoadUnsafe(ref x, (nuint)i) - Vector128.LoadUnsafe(ref p, (nuint)i);
            v.StoreUnsafe(ref d, (nuint)i);
            acc = Accumulate(acc, v);
        }
        uint cost = Vector128.Sum(acc);
        for (; i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - prev[i]));
        return cost;
    }

    public static uint FilterAverage(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        uint cost = 0;
        int n = cur.Length;
        int i = 0;
        // The left neighbour counts as zero here, so the average is half of the byte above.
        for (; i < bpp && i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - (prev[i] >> 1)));
        ref byte x = ref MemoryMarshalRef(cur);
        ref byte p = ref MemoryMarshalRef(prev);
        ref byte d = ref MemoryMarshalRef(dst);
        var acc = Vector128<uint>.Zero;
        for (; i + 16 <= n; i += 16)
        {
            var a = Vector128.LoadUnsafe(ref x, (nuint)(i - bpp));
            var b = Vector128.LoadUnsafe(ref p, (nuint)i);
            // floor((a + b) / 2) without leaving eight bits.
            var avg = (a & b) + Vector128.ShiftRightLogical(a ^ b, 1);
            // With a = 7 and b = 4, the shared bits give 4 and half the differing bits gives 1, so
            // avg is 5, matching the scalar (7 + 4) >> 1.
            var v = Vector128.LoadUnsafe(ref x, (nuint)i) - avg;
            v.StoreUnsafe(ref d, (nuint)i);
            acc = Accumulate(acc, v);
        }
        cost += Vector128.Sum(acc);
        for (; i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - ((cur[i - bpp] + prev[i]) >> 1)));
        return cost;
    }

    public static uint FilterPaeth(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        uint cost = 0;
        int n = cur.Length;
        int i = 0;
        // With left and up-left zero the predictor returns the byte above.
        for (; i < bpp && i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - PaethPredictor(0, prev[i], 0)));
        ref byte x = ref MemoryMarshalRef(cur);
        ref byte p = ref MemoryMarshalRef(prev);
        ref byte d = ref MemoryMarshalRef(dst);
        var acc = Vector128<uint>.Zero;
        for (; i + 16 <= n; i += 16)
        {
            // Widened to 16 bits because the predictor's differences are signed and reach 510 in
            // magnitude, beyond a byte.
            var (aLo, aHi) = Vector128.Widen(Vector128.LoadUnsafe(ref x, (nuint)(i - bpp)));
            var (bLo, bHi) = Vector128.Widen(Vector128.LoadUnsafe(ref p, (nuint)i));
            var (cLo, cHi) = Vector128.Widen(Vector128.LoadUnsafe(ref p, (nuint)(i - bpp)));
            var lo = PaethPredictor(aLo.AsInt16(), bLo.AsInt16(), cLo.AsInt16());
            var hi = PaethPredictor(aHi.AsInt16(), bHi.AsInt16(), cHi.AsInt16());
            // Each prediction is one of the input bytes, so narrowing loses nothing.
            var pred = Vector128.Narrow(lo.AsUInt16(), hi.AsUInt16());
            var v = Vector128.LoadUnsafe(ref x, (nuint)i) - pred;
            v.StoreUnsafe(ref d, (nuint)i);
            acc = Accumulate(acc, v);
        }
        cost += Vector128.Sum(acc);
        for (; i < n; i++)
            cost += Abs(dst[i] = (byte)(cur[i] - PaethPredictor(cur[i - bpp], prev[i], prev[i - bpp])));
        return cost;
    }

    /// <summary>The PNG Paeth predictor with its prescribed tie order: left, then up, then up-left.</summary>
    public static byte PaethPredictor(byte a, byte b, byte c)
    {
        // Distances from the estimate a + b − c to each neighbour, with the estimate cancelled
        // out. For a = 10, b = 20, c = 12 they are 8, 2 and 6, so b wins.
        int pa = Math.Abs(b - c);
        int pb = Math.Abs(a - c);
        int pc = Math.Abs(a + b - 2 * c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<short> PaethPredictor(Vector128<short> a, Vector128<short> b, Vector128<short> c)
    {
        // Must choose exactly as the scalar overload does; bc + ac equals a + b − 2c.
        var bc = b - c;
        var ac = a - c;
        var pa = Vector128.Abs(bc);
        var pb = Vector128.Abs(ac);
        var pc = Vector128.Abs(bc + ac);
        var useA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
        var useB = Vector128.LessThanOrEqual(pb, pc);
        return Vector128.ConditionalSelect(useA, a, Vector128.ConditionalSelect(useB, b, c));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> Accumulate(Vector128<uint> acc, Vector128<byte> filtered)
    {
        // Widening in two steps avoids overflow: two magnitudes of at most 128 make 256, which
        // needs 16 bits, and the running total needs 32.
        var magnitude = Vector128.Abs(filtered.AsSByte()).AsByte(); // −128 reads back as 128
        var (lo, hi) = Vector128.Widen(magnitude);
        var (lo2, hi2) = Vector128.Widen(lo + hi);
        return acc + lo2 + hi2;
    }

    /// <summary>
    /// Widened to int first because Math.Abs on an sbyte throws for −128.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Abs(byte filtered) => (uint)Math.Abs((int)(sbyte)filtered);

    /// <summary>
    /// An empty span may yield a null reference, which is harmless because the loops then never
    /// read through it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte MemoryMarshalRef(ReadOnlySpan<byte> span) =>
        ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte MemoryMarshalRef(Span<byte> span) =>
        ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span);
}
