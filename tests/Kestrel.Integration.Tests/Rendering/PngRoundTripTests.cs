/*
 * Encodes generated textures to PNG and checks that the pixels survive, reading them back once
 * with StbImageSharp and once with Texture2D.LoadImage. Noise builds the input for both tests from
 * a fixed seed, so a failing case fails the same way on the next run. The theory varies size,
 * alpha, filter, band size and thread count; the fact covers loading into a new texture, into an
 * existing one, and input that can't be decoded.
 */
using Kestrel.Platform.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>Our PNG encoder against an independent decoder.</summary>
public sealed class PngRoundTripTests
{
    /// <summary>
    /// A row of 300 RGBA pixels is 1200 bytes, so 4096-byte bands split the 517 rows many times,
    /// while 256 KiB holds the small images whole.
    /// </summary>
    public static TheoryData<int, int, bool, PngFilterMode, int, int> Cases => new()
    {
        // width, height, alpha, filter, band bytes (small values force many bands), threads
        { 1, 1, true, PngFilterMode.Adaptive, 256 * 1024, 0 },
        { 7, 3, false, PngFilterMode.Adaptive, 256 * 1024, 1 },
        { 300, 517, true, PngFilterMode.Adaptive, 4096, 0 },
        { 301, 211, false, PngFilterMode.Paeth, 1000, 0 },
        { 64, 64, true, PngFilterMode.Sub, 1, 0 },      // one row per band
        { 33, 65, true, PngFilterMode.Up, 2048, 1 },
        { 65, 33, false, PngFilterMode.Average, 2048, 3 },
        { 720, 1560, true, PngFilterMode.None, 256 * 1024, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_to_the_same_pixels_top_row_first(int width, int height, bool alpha, PngFilterMode filter, int bandBytes, int threads)
    {
        var texture = Noise(width, height, seed: width * 31 + height);
        var options = new PngEncoderOptions { IncludeAlpha = alpha, Filter = filter, BandBytes = bandBytes, MaxDegreeOfParallelism = threads };

        var decoded = ImageResult.FromMemory(texture.EncodeToPNG(options), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        for (int y = 0; y < height; y++)
        {
            // With height 3, texture row 0 is compared with file row 2.
            int fileRow = height - 1 - y; // texture rows are bottom first
            for (int x = 0; x < width; x++)
            {
                var p = texture.GetPixel32(x, y);
                // Four bytes a pixel even for files without alpha, because the decoder was asked
                // for RGBA; it then fills alpha with 255, which is what the expected colour uses.
                int i = (fileRow * width + x) * 4;
                var actual = new Color32(decoded.Data[i], decoded.Data[i + 1], decoded.Data[i + 2], decoded.Data[i + 3]);
                var expected = alpha ? p : new Color32(p.r, p.g, p.b, 255);
                if (actual != expected)
                    Assert.Fail($"Pixel ({x}, {y}) is {actual}, expected {expected}.");
            }
        }
    }

    [Fact]
    public void Load_image_reads_our_png_back_bottom_row_first_and_rejects_garbage()
    {
        var original = Noise(13, 9, seed: 5);
        byte[] png = original.EncodeToPNG();

        var loaded = Texture2D.LoadImage(png);
        Assert.Equal(original.GetPixels32(), loaded.GetPixels32());

        var target = new Texture2D(2, 2);
        int version = target.Version;
        Assert.True(target.LoadImage(png));
        Assert.Equal((13, 9), (target.Width, target.Height));
        // Row 8 is the top one of 9, so a load that forgot to flip the rows would show here.
        Assert.Equal(original.GetPixel32(0, 8), target.GetPixel32(0, 8));
        Assert.True(target.Version > version, "loading applies, so the renderer uploads");

        // The instance overload reports bad data by returning false and leaves the earlier 13 by 9
        // size; the static one below throws instead.
        Assert.False(target.LoadImage([1, 2, 3, 4]));
        Assert.Equal((13, 9), (target.Width, target.Height));
        var truncated = png[..(png.Length / 2)];
        var error = Assert.Throws<ImageDecodeException>(() => Texture2D.LoadImage(truncated));
        Assert.Equal(ImageDecodeFailure.Corrupt, error.Failure);
    }

    /// <summary>Smooth gradients with noise, so every filter type gets picked somewhere.</summary>
    private static Texture2D Noise(int width, int height, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte n = (byte)random.Next(256);
                // Pixels on every fifth diagonal are noise with random alpha, the others an opaque
                // gradient. Math.Max keeps a one-pixel side from dividing by zero; at width 7, x =
                // 3 gives 3 * 255 / 6 = 127.
                texture.SetPixel32(x, y, (x + y) % 5 == 0
                    ? new Color32(n, (byte)(255 - n), (byte)(n ^ 0x5A), (byte)random.Next(256))
                    : new Color32((byte)(x * 255 / Math.Max(width - 1, 1)), (byte)(y * 255 / Math.Max(height - 1, 1)), (byte)((x * 7 + y * 3) & 255), 255));
            }
        texture.Apply();
        return texture;
    }
}
