using System.Buffers;
using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// A texture's full mipmap chain built on the CPU, level after level in one buffer, as the GL
/// upload takes it. Each level samples the one above at its texel centres with a bilinear
/// filter (for an even size that is the mean of each 2 × 2 block), as the driver's own mipmap
/// generation does. Software GL generates mipmaps by rendering every level, which costs tens of
/// milliseconds per texture on a busy machine; this costs a fraction of one.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1 × 1: each halves the size, rounding down, never below 1.</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(Math.Max(width, height), 1));

    /// <summary>Texels in all levels together.</summary>
    public static int TotalTexels(int width, int height)
    {
        int total = 0;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            total += width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Rents a buffer holding <paramref name="level0"/> followed by every smaller level; give it
    /// back with <see cref="Return"/>. Only the first <see cref="TotalTexels"/> entries are used.
    /// </summary>
    public static Color32[] Build(ReadOnlySpan<Color32> level0, int width, int height)
    {
        var chain = ArrayPool<Color32>.Shared.Rent(TotalTexels(width, height));
        level0[..(width * height)].CopyTo(chain);
        int offset = 0;
        for (int i = LevelCount(width, height) - 1; i > 0; i--)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Downsample(chain.AsSpan(offset, width * height), width, height, chain.AsSpan(offset + width * height, w * h), w, h);
            offset += width * height;
            width = w;
            height = h;
        }
        return chain;
    }

    public static void Return(Color32[] chain) => ArrayPool<Color32>.Shared.Return(chain);

    /// <summary>Bilinear samples of <paramref name="source"/> at the centres of the smaller grid's texels, edges clamped.</summary>
    public static void Downsample(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target, int targetWidth, int targetHeight)
    {
        float sx = (float)width / targetWidth, sy = (float)height / targetHeight;
        for (int y = 0; y < targetHeight; y++)
        {
            Tap((y + 0.5f) * sy - 0.5f, height, out int y0, out int y1, out float fy);
            var row0 = source.Slice(y0 * width, width);
            var row1 = source.Slice(y1 * width, width);
            var output = target.Slice(y * targetWidth, targetWidth);
            for (int x = 0; x < targetWidth; x++)
            {
                Tap((x + 0.5f) * sx - 0.5f, width, out int x0, out int x1, out float fx);
                output[x] = new Color32(
                    Mix(row0[x0].r, row0[x1].r, row1[x0].r, row1[x1].r, fx, fy),
                    Mix(row0[x0].g, row0[x1].g, row1[x0].g, row1[x1].g, fx, fy),
                    Mix(row0[x0].b, row0[x1].b, row1[x0].b, row1[x1].b, fx, fy),
                    Mix(row0[x0].a, row0[x1].a, row1[x0].a, row1[x1].a, fx, fy));
            }
        }
    }

    private static void Tap(float at, int size, out int i0, out int i1, out float fraction)
    {
        int floor = (int)MathF.Floor(at);
        fraction = at - floor;
        i0 = Math.Clamp(floor, 0, size - 1);
        i1 = Math.Clamp(floor + 1, 0, size - 1);
    }

    private static byte Mix(byte a, byte b, byte c, byte d, float fx, float fy)
    {
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return (byte)(top + (bottom - top) * fy + 0.5f);
    }
}
