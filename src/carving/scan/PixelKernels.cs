using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The filters' per-pixel loops over a run of colours, without bounds checks. Each computes a
/// pixel exactly as the filter alone always has (the same float operations in the same
/// order), so a colour always filters to the same bits whichever loop or core handles it.
/// </summary>
internal static class PixelKernels
{
    /// <summary>The HSV value: the largest of r, g and b (NaN when any of them is NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Value(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b));

    /// <summary>Whether a pixel lies above the lightness threshold: its value is greater than <paramref name="limit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Above(Color c, float limit) => Value(c) > limit;

    /// <summary>
    /// dst[i] = above when the value of src[i] is greater than <paramref name="limit"/>, else
    /// below; returns how many pixels were above. src and dst may be the same run.
    /// </summary>
    public static int Threshold(ReadOnlySpan<Color> src, Span<Color> dst, float limit, Color below, Color above)
    {
        if (dst.Length < src.Length) throw new ArgumentException("the destination is shorter than the source", nameof(dst));
        // The value is above the limit when one of r, g, b is, unless one is NaN (then the value
        // is NaN and compares false). Alpha is compared with +∞, which it never exceeds.
        Vector128<float> limits = Vector128.Create(limit, limit, limit, float.PositiveInfinity);
        Span<Vector128<float>> palette = [Unsafe.BitCast<Color, Vector128<float>>(below), Unsafe.BitCast<Color, Vector128<float>>(above)];
        ref Vector128<float> choice = ref MemoryMarshal.GetReference(palette);
        ref Vector128<float> s = ref Unsafe.As<Color, Vector128<float>>(ref MemoryMarshal.GetReference(src));
        ref Vector128<float> d = ref Unsafe.As<Color, Vector128<float>>(ref MemoryMarshal.GetReference(dst));
        int count = 0;
        nint n = src.Length;
        for (nint i = 0; i < n; i++)
        {
            Vector128<float> v = Unsafe.Add(ref s, i);
            uint greater = Vector128.GreaterThan(v, limits).ExtractMostSignificantBits();
            uint ordered = Vector128.Equals(v, v).ExtractMostSignificantBits();
            int k = (greater != 0) & ((ordered & 7) == 7) ? 1 : 0;
            Unsafe.Add(ref d, i) = Unsafe.Add(ref choice, k);
            count += k;
        }
        return count;
    }

    /// <summary>As <see cref="Threshold"/> over whole arrays, a range of pixels per core.</summary>
    public static int ThresholdAll(Color[] src, Color[] dst, float limit, Color below, Color above)
    {
        int total = 0;
        PixelParallel.For(src.Length, (start, end) =>
        {
            int count = Threshold(src.AsSpan(start, end - start), dst.AsSpan(start, end - start), limit, below, above);
            Interlocked.Add(ref total, count);
        });
        return total;
    }

    /// <summary>The contrast stretch of one colour about <paramref name="mid"/> (alpha in w is 0) by <paramref name="factor"/> (alpha in w is 1), clipped to 0…1, alpha kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Stretch(Vector4 v, Vector4 mid, Vector4 factor)
    {
        Vector4 stretched = Vector4.Clamp(mid + (v - mid) * factor, Vector4.Zero, Vector4.One);
        stretched.W = v.W;
        return stretched;
    }

    /// <summary>The grey of one colour: the plain mean of r, g and b, alpha kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Grey(Color c)
    {
        float grey = (c.r + c.g + c.b) / 3f;
        return new Color(grey, grey, grey, c.a);
    }

    /// <summary>One step of a run of per-pixel filters: a stretch (with its mid colour and factor) or a grey conversion.</summary>
    public readonly record struct Step(bool IsStretch, Vector4 Mid, Vector4 Factor)
    {
        public static Step GreyStep => new(false, default, default);

        public static Step StretchStep(Color mid, float contrast) =>
            new(true, new Vector4(mid.r, mid.g, mid.b, 0f), new Vector4(contrast, contrast, contrast, 1f));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color Apply(Color c) =>
            IsStretch ? Unsafe.BitCast<Vector4, Color>(Stretch(Unsafe.BitCast<Color, Vector4>(c), Mid, Factor)) : Grey(c);
    }

    /// <summary>Applies the steps in order to every pixel of the run, in place, in one pass.</summary>
    public static void Apply(Span<Color> px, ReadOnlySpan<Step> steps)
    {
        if (steps.Length == 1)
        {
            // The common runs get their own loops, with the step's values in registers.
            if (steps[0].IsStretch) StretchAll(px, steps[0].Mid, steps[0].Factor);
            else GreyAll(px);
            return;
        }
        ref Color p = ref MemoryMarshal.GetReference(px);
        nint n = px.Length;
        for (nint i = 0; i < n; i++)
        {
            Color c = Unsafe.Add(ref p, i);
            foreach (ref readonly Step step in steps) c = step.Apply(c);
            Unsafe.Add(ref p, i) = c;
        }
    }

    /// <summary>As <see cref="Apply(Span{Color}, ReadOnlySpan{Step})"/> over a whole array, a range of pixels per core.</summary>
    public static void ApplyAll(Color[] px, Step[] steps) =>
        PixelParallel.For(px.Length, (start, end) => Apply(px.AsSpan(start, end - start), steps));

    private static void StretchAll(Span<Color> px, Vector4 mid, Vector4 factor)
    {
        ref Vector4 p = ref Unsafe.As<Color, Vector4>(ref MemoryMarshal.GetReference(px));
        nint n = px.Length;
        for (nint i = 0; i < n; i++)
        {
            ref Vector4 v = ref Unsafe.Add(ref p, i);
            v = Stretch(v, mid, factor);
        }
    }

    private static void GreyAll(Span<Color> px)
    {
        ref Color p = ref MemoryMarshal.GetReference(px);
        nint n = px.Length;
        for (nint i = 0; i < n; i++)
        {
            ref Color c = ref Unsafe.Add(ref p, i);
            c = Grey(c);
        }
    }
}
