using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>Block copies between byte textures and colour arrays, a band of rows per core.</summary>
internal static class PixelBlocks
{
    private const float ToFloat = 1f / 255f;

    /// <summary>Reads a block as colours; where a mask is given, pixels under a mask pixel that is not opaque white become opaque white.</summary>
    public static unsafe void Crop(Texture2D picture, Texture2D? mask, int x, int y, int w, int h, Color[] destination)
    {
        fixed (Color32* pp = picture.Pixels)
        fixed (Color32* mp = mask is null ? default : mask.Pixels)
        {
            nint src = (nint)pp, msk = (nint)mp;
            int pictureWidth = picture.Width, maskWidth = mask?.Width ?? 0;
            Rows(h, w, (r0, r1) =>
            {
                for (int r = r0; r < r1; r++)
                {
                    var row = new ReadOnlySpan<Color32>((Color32*)src + (long)(y + r) * pictureWidth + x, w);
                    Span<Color> dst = destination.AsSpan(r * w, w);
                    Span<Vector128<float>> v = MemoryMarshal.Cast<Color, Vector128<float>>(dst);
                    ReadOnlySpan<uint> rgba = MemoryMarshal.Cast<Color32, uint>(row);
                    ReadOnlySpan<Vector128<byte>> quads = MemoryMarshal.Cast<Color32, Vector128<byte>>(row);
                    var maskRow = msk == 0 ? default : new ReadOnlySpan<uint>((uint*)msk + (long)(y + r) * maskWidth + x, w);
                    int i = 0;
                    // Four pixels at a time: bytes widened to 32-bit lanes, then to floats.
                    for (int q = 0; q < quads.Length; q++, i += 4)
                    {
                        var (lo, hi) = Vector128.Widen(quads[q]);
                        var (p0, p1) = Vector128.Widen(lo);
                        var (p2, p3) = Vector128.Widen(hi);
                        v[i] = ToColor(p0);
                        v[i + 1] = ToColor(p1);
                        v[i + 2] = ToColor(p2);
                        v[i + 3] = ToColor(p3);
                    }
                    for (; i < w; i++)
                        v[i] = Unpack(rgba[i]);
                    if (msk == 0) continue;
                    for (int k = 0; k < w; k++)
                        if (maskRow[k] != 0xFFFFFFFFu) v[k] = Vector128<float>.One;
                }
            });
        }
    }

    /// <summary>Writes colours (clamped and rounded to bytes) as a block at (x, y) of the texture's CPU pixels.</summary>
    public static unsafe void Write(Texture2D texture, Color[] colors, int x, int y, int w, int h)
    {
        fixed (Color32* tp = texture.Pixels)
        {
            nint dstBase = (nint)tp;
            int textureWidth = texture.Width;
            Rows(h, w, (r0, r1) =>
            {
                for (int r = r0; r < r1; r++)
                {
                    ReadOnlySpan<Color> src = colors.AsSpan(r * w, w);
                    var dst = new Span<Color32>((Color32*)dstBase + (long)(y + r) * textureWidth + x, w);
                    int i = 0;
                    ReadOnlySpan<Vector128<float>> v = MemoryMarshal.Cast<Color, Vector128<float>>(src);
                    Span<Vector128<byte>> packed = MemoryMarshal.Cast<Color32, Vector128<byte>>(dst);
                    for (int q = 0; q < packed.Length; q++, i += 4)
                    {
                        var s01 = Vector128.Narrow(Level(v[i]), Level(v[i + 1]));
                        var s23 = Vector128.Narrow(Level(v[i + 2]), Level(v[i + 3]));
                        packed[q] = Vector128.Narrow(s01, s23).AsByte();
                    }
                    for (; i < w; i++)
                    {
                        Color c = src[i];
                        dst[i] = new Color32(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                    }
                }
            });
        }
    }

    // One RGBA8 pixel to four floats, each byte / 255 as the engine converts them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Unpack(uint rgba)
    {
        Vector128<uint> bytes = Vector128.Create(rgba, rgba >> 8, rgba >> 16, rgba >> 24) & Vector128.Create(0xFFu);
        return Vector128.ConvertToSingle(bytes.AsInt32()) * Vector128.Create(ToFloat);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> ToColor(Vector128<uint> levels) =>
        Vector128.ConvertToSingle(levels.AsInt32()) * Vector128.Create(ToFloat);

    // Four floats to byte levels as 32-bit lanes: clamped to 0…1, nearest level, NaN to 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Level(Vector128<float> c)
    {
        Vector128<float> clamped = Vector128.Min(Vector128.Max(c, Vector128<float>.Zero), Vector128<float>.One);
        Vector128<float> scaled = clamped * Vector128.Create(255f) + Vector128.Create(0.5f);
        // NaN compares unequal to itself; such lanes become 0.
        scaled = Vector128.ConditionalSelect(Vector128.Equals(c, c), scaled, Vector128<float>.Zero);
        return Vector128.ConvertToInt32(scaled);
    }

    // As the engine converts colours to bytes: clamped to 0…1, nearest level, NaN to 0.
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static void Rows(int rows, int rowLength, Action<int, int> body)
    {
        int bands = Math.Clamp((int)((long)rows * rowLength / (16 * 1024)), 1, Math.Min(rows, Environment.ProcessorCount));
        if (bands == 1)
        {
            body(0, rows);
            return;
        }
        Parallel.For(0, bands, b => body(PixelParallel.Start(rows, bands, b), PixelParallel.Start(rows, bands, b + 1)));
    }
}
