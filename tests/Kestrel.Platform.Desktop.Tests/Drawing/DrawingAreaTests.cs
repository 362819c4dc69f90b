/*
 * Exercises DrawingArea through its texture: strokes are drawn or images loaded, then pixels are
 * read back and judged by their red channel, low for ink and high for paper. The refusal tests
 * that check the drawing first load a sample and keep its pixels, so a failed load that cleared or
 * half-painted the area would show up as a difference. Image input is either temporary files and
 * special paths given to TryLoadFile, or bytes built in memory and given to TryLoadImage. Chunk
 * assembles the PNG whose header claims a huge size without holding any pixels.
 */
using System.Numerics;
using Kestrel.Platform.Desktop.Drawing;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Tests.Drawing;

public class DrawingAreaTests
{
    /// <summary>
    /// Counts the dark pixels, taking red below 100 as ink; on a blank area this gives zero.
    /// </summary>
    private static int Ink(DrawingArea d) => d.Texture.GetPixels32().Count(p => p.r < 100);

    [Fact]
    public void Strokes_paint_a_continuous_line_in_uv_space()
    {
        // With this size the stroke from u 0.1 to 0.9 runs from x = 20 to x = 180 at row 50, so
        // the columns checked below stay 5 pixels inside both ends.
        var d = new DrawingArea(200, 100) { BrushRadius = 3 };
        Assert.Equal(0, Ink(d));
        int version = d.Texture.Version;
        d.BeginStroke(new Vector2(0.1f, 0.5f));
        d.StrokeTo(new Vector2(0.9f, 0.5f));
        d.EndStroke();
        Assert.True(d.Texture.Version > version);
        // Every column along the stroke is inked at the stroke's row; rows far away are not.
        for (int x = 25; x <= 175; x += 5) Assert.True(d.Texture.GetPixel32(x, 50).r < 100, $"gap at x={x}");
        Assert.True(d.Texture.GetPixel32(100, 90).r > 200);
    }

    /// <summary>
    /// Each name ends in .png, so the reason must come from the content. The last case has the full
    /// PNG signature and a chunk length of 13, then stops: it is recognised as PNG but cannot be
    /// decoded.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty.png", [], "is empty" },
        { "notes.txt.png", "just some text"u8.ToArray(), "is not a PNG or JPEG image" },
        { "truncated.png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], "is damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_reason_and_the_drawing_stays(string name, byte[] content, string reason)
    {
        var d = new DrawingArea(64, 64);
        Assert.True(d.TryLoadSample(0, out _));
        var before = d.Texture.GetPixels32();
        var path = Path.Combine(Path.GetTempPath(), "kestrel-draw-" + Guid.NewGuid().ToString("N")[..6] + "-" + name);
        File.WriteAllBytes(path, content);
        try
        {
            Assert.False(d.TryLoadFile(path, out var error));
            Assert.Contains(reason, error);
            Assert.Equal(before, d.Texture.GetPixels32());
        }
        finally
        {
            File.Delete(path);
        }
        Assert.False(d.TryLoadFile("/no/such/drawing.png", out var missing));
        Assert.Contains("does not exist", missing);
    }

    /// <summary>Devices used to be read until memory ran out and a pipe blocked the frame loop for ever.</summary>
    [Fact]
    public async Task Something_that_is_not_a_regular_file_is_refused_at_once_and_the_drawing_stays()
    {
        // The device paths and mkfifo below need Linux; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("kestrel-draw-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "drawing.png");
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
            // The link has an ordinary picture name but leads to a device, so judging the path by
            // its name or as a mere link would not give the expected reason.
            var link = Path.Combine(dir, "face.png");
            File.CreateSymbolicLink(link, "/dev/zero");
            var cases = new (string Path, string Reason)[]
            {
                ("/dev/zero", "is not a regular file"),
                ("/dev/urandom", "is not a regular file"),
                (link, "is not a regular file"),
                (fifo, "is not a regular file"),
                (dir, "is a folder, not a drawing file"),
            };
            var d = new DrawingArea(64, 64);
            Assert.True(d.TryLoadSample(1, out _));
            var before = d.Texture.GetPixels32();
            foreach (var (path, reason) in cases)
            {
                // Loading on a pool thread with a time limit turns a read that blocks or never
                // ends into a failed test instead of a hung run.
                var (ok, error) = await Task.Run(() => (d.TryLoadFile(path, out var e), e)).WaitAsync(TimeSpan.FromSeconds(30));
                Assert.False(ok, path);
                Assert.Contains(reason, error);
            }
            Assert.Equal(before, d.Texture.GetPixels32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_picture_over_the_pixel_limit_is_refused_with_its_size_and_both_limits()
    {
        // 8192 × 8192 is within the side limit but over the pixel count: the message says which.
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height are big-endian: 00 00 20 00 is 8192, and 8192 × 8192 is 67,108,864
        // pixels. The rest means 8 bits per channel, RGBA, no interlacing.
        Chunk(png, "IHDR", [0, 0, 0x20, 0, 0, 0, 0x20, 0, 8, 6, 0, 0, 0]);
        // A valid zlib stream that unpacks to nothing, so the size can only be learned from the
        // header.
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0, 0, 0, 0, 1]);
        Chunk(png, "IEND", []);
        var d = new DrawingArea(64, 64);
        Assert.False(d.TryLoadImage(png.ToArray(), "huge.png", out var error));
        Assert.Equal("The drawing image 'huge.png' is too large (8192 × 8192 pixels; at most 8192 pixels a side and 41.9 million pixels).", error);
    }

    /// <summary>
    /// Writes one PNG chunk: big-endian data length, type, data, then a CRC-32 over type and data
    /// but not the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length };
        s.Write(head);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            crc ^= b;
            // Bitwise CRC-32, lowest bit first, with the reflected polynomial.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        crc ^= 0xFFFFFFFF;
        s.Write([(byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc]);
    }

    [Fact]
    public void An_image_is_fitted_inside_the_area_on_paper()
    {
        // A black 100 × 50 picture in a 64 × 64 area: full width, half height, centred.
        var picture = new Texture2D(100, 50);
        picture.Fill(new Color32(0, 0, 0, 255));
        var d = new DrawingArea(64, 64);
        Assert.True(d.TryLoadImage(picture.EncodeToPNG(), "wide.png", out _));
        // The scale is 64 / 100 = 0.64, giving 64 × 32 pixels on rows 16 to 47. Row 32 is
        // therefore dark, rows 4 and 60 are paper, and column 1 is dark because the picture spans
        // the full width.
        Assert.True(d.Texture.GetPixel32(32, 32).r < 20);
        Assert.True(d.Texture.GetPixel32(32, 4).r > 200);
        Assert.True(d.Texture.GetPixel32(32, 60).r > 200);
        Assert.True(d.Texture.GetPixel32(1, 32).r < 20);
    }

    [Fact]
    public void Every_sample_face_draws_something_and_out_of_range_is_refused()
    {
        var d = new DrawingArea(128, 160);
        for (int i = 0; i < DrawingArea.SampleCount; i++)
        {
            Assert.True(d.TryLoadSample(i, out _));
            // Integer division gives 409, so a sample must ink about 2 % of the area.
            Assert.True(Ink(d) > 128 * 160 / 50, DrawingArea.SampleNames[i]);
        }
        // SampleCount is the first index past the end.
        Assert.False(d.TryLoadSample(DrawingArea.SampleCount, out var error));
        Assert.Contains("no sample drawing", error);
    }
}
