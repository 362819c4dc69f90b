/*
 * Checks how a camera picture becomes the drawing pattern: the mask plane is projected to a screen
 * rectangle, that block is cut out of the picture, pixels outside the mask turn white, the filter
 * stack runs, and the block is centred in a transparent texture three times as wide and twice as
 * high. The static CutOut and the padding are tested on small hand-made pictures, the whole path
 * through a camera above a plane. Screen size, picture and mask must agree in the whole-path
 * tests, because the rectangle is in screen pixels and is used directly as picture coordinates.
 */
using System.Numerics;
using Kestrel.Capture;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Scan;

public sealed class TextureManipulatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TextureManipulatorTests()
    {
        // Matches the 400 × 300 pictures used with the camera. Set before a test creates its
        // camera, since the projection depends on it.
        Screen.Width = 400;
        Screen.Height = 300;
        _host.LoadMainScene("Carving", _ => { });
        // The filter steps look for live filter components and skip those that are missing, so the
        // stack tests need these three in place.
        var filters = new Node("Filters");
        filters.AddComponent<IP_Lightness>();
        filters.AddComponent<IP_Contrast>();
        filters.AddComponent<IP_BlackAndWhite>();
    }

    public void Dispose()
    {
        // The screen size is static, so it is put back for the tests that follow.
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
    }

    /// <summary>A mask source that hands out a fixed picture.</summary>
    private sealed class FixedSource(Texture2D texture) : ITextureSource
    {
        public Texture2D GetTexture() => texture;
        public int GetWidth() => texture.Width;
        public int GetHeight() => texture.Height;
    }

    /// <summary>
    /// Each pixel carries its own coordinates, red for x and green for y, so a test can read from a
    /// colour where it came from. The byte cast wraps above 255: in a 400 wide picture x = 300 is
    /// stored as 44.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)x, (byte)y, 100, 255));
        return t;
    }

    [Fact]
    public void The_mask_plane_rectangle_bounds_its_projected_corners()
    {
        var camera = new Node("AR Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 1, 0), Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ) };
        var cam = camera.AddComponent<Camera>();
        // The plane spans ten units before scaling, so 0.018 and 0.024 give 0.18 × 0.24, the ±0.09
        // and ±0.12 used for the expected corners. The shift of 0.05 in x makes sure the position
        // is taken into account.
        var plane = new Node("Mask plane") { LocalScale = new Vector3(0.018f, 1, 0.024f), Position = new Vector3(0.05f, 0, 0) };
        var convertor = new WorldToScreenConvertor(plane);

        Rect rect = convertor.GetRect();
        var min = cam.WorldToScreenPoint(new Vector3(0.05f - 0.09f, 0, -0.12f));
        var max = cam.WorldToScreenPoint(new Vector3(0.05f + 0.09f, 0, 0.12f));
        // Compared as whole pixels, since the convertor drops the fraction of its corner points.
        Assert.Equal(((int)min.X, (int)min.Y, (int)max.X, (int)max.Y), ((int)rect.xMin, (int)rect.yMin, (int)rect.xMax, (int)rect.yMax));
        Assert.All(convertor.textureRectPoints, p => Assert.Equal(MathF.Truncate(p.X), p.X));

        // Turned a quarter round its normal, the rectangle swaps its proportions.
        plane.Rotation = MathX.Euler(0, 90, 0);
        Rect turned = convertor.GetRect();
        Assert.True(turned.width > turned.height && rect.height > rect.width, $"{rect} then {turned}");
    }

    [Fact]
    public void The_cut_out_whitens_outside_the_mask_and_the_pattern_is_centred_in_three_by_two()
    {
        // The mask is white for x 20 to 49 and y 10 to 60 and black elsewhere. One pixel inside
        // the white area is off by a single blue step, to show that only pure white lets the
        // picture through.
        var picture = Gradient(64, 64);
        var mask = new Texture2D(64, 64);
        mask.Fill(new Color32(0, 0, 0, 255));
        for (int y = 10; y < 61; y++)
            for (int x = 20; x < 120 - 70; x++)
                mask.SetPixel32(x, y, new Color32(255, 255, 255, 255));
        mask.SetPixel32(25, 20, new Color32(255, 255, 254, 255)); // not quite white

        var manipulator = new TextureManipulator(new FixedSource(mask), null, []);
        // The fractions are dropped: the cut starts at (10, 5) and is 40 × 51.
        var block = TextureManipulator.CutOut(picture, new Rect(10.7f, 5.2f, 40.9f, 51.9f), mask)!;
        Assert.Equal(new Vector2(40, 51), block.Size);
        // The block is stored row by row from its own origin, so picture pixel (20, 10) is at 5 ×
        // 40 + 10 = 210.
        Assert.Equal(picture.GetPixel(20, 10), block.Colors[(10 - 5) * 40 + (20 - 10)]);
        // Index 0 is picture pixel (10, 5), where the mask is black.
        Assert.Equal(Color.White, block.Colors[0]);
        Assert.Equal(Color.White, block.Colors[(20 - 5) * 40 + (25 - 10)]);

        var result = manipulator.GetPaddedTexture(block);
        Assert.Same(manipulator.paddedTexture, result);
        Assert.Equal((120, 102), (result.Width, result.Height));
        // Block at (40, (102 − 51) / 2 = 25).
        Assert.Equal(new Color32(20, 10, 100, 255), result.GetPixel32(40 + 10, 25 + 5));
        Assert.Equal(new Color32(255, 255, 255, 255), result.GetPixel32(40, 25));
        // The block fills x 40 to 79 and y 25 to 75. The first four points lie one pixel past its
        // left, right, lower and upper edges, the last two in opposite corners of the texture;
        // they must be fully transparent, not white.
        foreach (var (x, y) in new[] { (39, 25), (80, 25), (40, 24), (40, 76), (0, 0), (119, 101) })
            Assert.Equal(new Color32(0, 0, 0, 0), result.GetPixel32(x, y));

        // Reused for a smaller block: the old pixels are gone.
        var small = manipulator.GetPaddedTexture(new ColorsRect([Color.Red, Color.Red], new Vector2(2, 1)));
        // A 2 × 1 block gives 6 × 2 and starts at (2, 0), as (2 − 1) / 2 is 0 in whole numbers.
        // Row 1 is therefore padding.
        Assert.Equal((6, 2), (small.Width, small.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), small.GetPixel32(2, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), small.GetPixel32(2, 1));
    }

    [Fact]
    public void The_padding_of_a_100_by_51_block_is_300_by_102_at_100_25()
    {
        var manipulator = new TextureManipulator(null, null, []);
        var colors = Enumerable.Repeat(Color.Green, 100 * 51).ToArray();
        // The size carries fractions but the array holds exactly 100 × 51 colours, so the size
        // must be cut down to whole pixels; rounding 100.9 up would read past the rows. The spare
        // 51 rows split as 25 below and 26 above.
        var result = manipulator.GetPaddedTexture(new ColorsRect(colors, new Vector2(100.9f, 51.2f)));
        Assert.Equal((300, 102), (result.Width, result.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), result.GetPixel32(100, 25));
        Assert.Equal(new Color32(0, 255, 0, 255), result.GetPixel32(199, 75));
        Assert.Equal(new Color32(0, 0, 0, 0), result.GetPixel32(100, 76));
        Assert.Equal(new Color32(0, 0, 0, 0), result.GetPixel32(99, 25));
    }

    [Fact]
    public void The_stack_runs_in_order_and_a_mode_listed_twice_runs_twice()
    {
        var colors = new[] { new Color(0.2f, 0.4f, 0.6f), new Color(0.6f, 0.4f, 0.2f) };
        // Each run gets its own clone, so the runs cannot affect one another and the source
        // colours stay intact for the comparison further down.
        var twice = new TextureManipulator(null, null, [EditingMode.contrast, EditingMode.contrast]).ExtractDrawing((Color[])colors.Clone());
        var once = new TextureManipulator(null, null, [EditingMode.contrast]).ExtractDrawing((Color[])colors.Clone());
        // (.2 → 0) the first time; the second works about the new mid colour.
        Assert.Equal(0f, once[0].r, 5);
        Assert.NotEqual(once[1].r, twice[1].r);
        // A mode value of 7 matches no step of the stack, and the colours come out as they went
        // in.
        Assert.Equal(colors, new TextureManipulator(null, null, [(EditingMode)7]).ExtractDrawing((Color[])colors.Clone()));

        var stacked = new TextureManipulator(null, null, [EditingMode.lightness, EditingMode.blackNwhite]).ExtractDrawing((Color[])colors.Clone());
        // Both have value .6, above the mid colour's (.4, .4, .4): both become the remove colour, then its grey.
        Assert.All(stacked, c => Assert.True(new Color(0.6f, 0.6f, 0.6f, 1).ApproximatelyEquals(c, 1e-6f), c.ToString()));
    }

    [Fact]
    public void Get_processed_texture_uses_the_mask_plane_and_a_fresh_mask_render()
    {
        var camera = new Node("AR Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 1, 0), Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ) };
        camera.AddComponent<Camera>();
        var plane = new Node("Mask plane") { LocalScale = new Vector3(0.018f, 1, 0.024f) };
        var picture = Gradient(400, 300);
        var mask = new Texture2D(400, 300);
        // An entirely white mask keeps the whole block, so the picture's own colours can be
        // compared.
        mask.Fill(new Color32(255, 255, 255, 255));
        var manipulator = new TextureManipulator(new FixedSource(mask), plane, []);

        var expected = new WorldToScreenConvertor(plane).GetRect();
        var result = manipulator.GetProcessedTexture(picture)!;
        Assert.Equal(((int)expected.width * 3, (int)expected.height * 2), (result.Width, result.Height));
        // The rectangle's first pixel lands one block width in and half a block height up, which
        // is where the padding ends.
        Assert.Equal(picture.GetPixel32((int)expected.x, (int)expected.y), result.GetPixel32((int)expected.width, (int)expected.height / 2));
    }

    [Fact]
    public void A_rectangle_past_the_picture_is_cut_to_fit_and_one_wholly_outside_gives_nothing()
    {
        var picture = Gradient(32, 32);
        // In x, 20 to 40 is cut at 32, leaving 12; in y, −4 to 6 is cut at 0, leaving 6. The mask
        // is null, which means no whitening.
        var block = TextureManipulator.CutOut(picture, new Rect(20, -4, 20, 10), null)!;
        Assert.Equal(new Vector2(12, 6), block.Size);
        Assert.Contains(_host.LogSink.Errors, e => e.Contains("cut to fit"));
        Assert.Null(TextureManipulator.CutOut(picture, new Rect(40, 40, 5, 5), null));
        // At x = 50 with the camera missing or far away there is no usable rectangle, so the null
        // must travel through the whole path.
        var manipulator = new TextureManipulator(null, new Node("Plane far away") { Position = new Vector3(50, 0, 0) }, []);
        Assert.Null(manipulator.GetProcessedTexture(picture)); // nothing cut: no pattern, the last one is left as it was
    }

    /// <summary>The test camera looking straight down at a mask plane; the manipulator cuts by the plane's screen rectangle.</summary>
    private static (TextureManipulator manipulator, Rect rect) OverPlane(Texture2D? mask = null)
    {
        var camera = new Node("AR Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 1, 0), Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ) };
        camera.AddComponent<Camera>();
        var plane = new Node("Mask plane") { LocalScale = new Vector3(0.018f, 1, 0.024f) };
        var manipulator = new TextureManipulator(mask is null ? null : new FixedSource(mask), plane, []);
        // The rectangle comes from a second convertor on the same plane, so tests can place pixels
        // by it without calling the manipulator first.
        return (manipulator, new WorldToScreenConvertor(plane).GetRect());
    }

    [Fact]
    public void The_drawing_signature_is_an_eight_by_eight_map_of_the_cut_out_s_brightness()
    {
        var (manipulator, rect) = OverPlane();
        // Black left of the drawing area's middle, white right of it.
        var picture = new Texture2D(400, 300);
        // Uses whole pixels of the cut-out, so the black and white halves meet at the middle of
        // the block and not at the middle of the picture.
        int middle = (int)MathF.Floor(rect.x) + (int)MathF.Floor(rect.width) / 2;
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
                picture.SetPixel32(x, y, x < middle ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        var signature = manipulator.DrawingSignature(picture)!;
        Assert.Equal(64, signature.Length);
        for (int row = 0; row < 8; row++)
        {
            // Cells run row by row, so a cell is at row × 8 + column. Columns 3 and 4 touch the
            // edge between black and white and may mix both when the width does not divide by 8,
            // so they are left unchecked.
            for (int col = 0; col < 3; col++) Assert.True(signature[row * 8 + col] < 0.01f, $"cell {row},{col}: {signature[row * 8 + col]}");
            for (int col = 5; col < 8; col++) Assert.True(signature[row * 8 + col] > 0.99f, $"cell {row},{col}: {signature[row * 8 + col]}");
        }
        // Off the picture: no signature.
        Assert.Null(new TextureManipulator(null, new Node("Far") { Position = new Vector3(50, 0, 0) }, []).DrawingSignature(picture));
    }

    [Fact]
    public void A_cut_out_inside_the_picture_is_quiet_and_a_smaller_mask_limits_it()
    {
        var picture = Gradient(64, 48);
        var block = TextureManipulator.CutOut(picture, new Rect(10, 5, 20, 30), null)!;
        Assert.Equal(new Vector2(20, 30), block.Size);
        Assert.Empty(_host.LogSink.Errors);

        // The mask is the picture's size in use; a smaller one is as far as the cut can go.
        var mask = new Texture2D(25, 20);
        mask.Fill(new Color32(255, 255, 255, 255));
        // The rectangle starts at (10, 5), so a 25 × 20 mask leaves 25 − 10 = 15 columns and 20 −
        // 5 = 15 rows, although the picture itself has room for all of it.
        block = TextureManipulator.CutOut(picture, new Rect(10, 5, 20, 30), mask)!;
        Assert.Equal(new Vector2(15, 15), block.Size);
        Assert.Single(_host.LogSink.Errors, e => e.Contains("cut to fit"));

        // Ends at x = −10, left of the picture; the next one starts at y = 60, above its 48 rows.
        // Both must give null with the "nothing" message and not a block of negative size.
        Assert.Null(TextureManipulator.CutOut(picture, new Rect(-30, 5, 20, 10), null));
        Assert.Null(TextureManipulator.CutOut(picture, new Rect(10, 60, 20, 10), null));
        Assert.Equal(2, _host.LogSink.Errors.Count(e => e.Contains("nothing of the drawing area is on the picture")));
    }

    [Fact]
    public void A_pattern_of_the_same_layout_is_rewritten_clean_even_after_someone_drew_on_it()
    {
        var manipulator = new TextureManipulator(null, null, []);
        var block = new ColorsRect(Enumerable.Repeat(Color.Green, 10 * 4).ToArray(), new Vector2(10, 4));
        var result = manipulator.GetPaddedTexture(block);
        // Not dirty means the pixels were already applied, so the caller need not do it.
        Assert.False(result.IsDirty);
        result.SetPixel32(0, 0, new Color32(255, 0, 0, 255)); // in the padding
        result.Apply();
        // The texture object is reused for a block of the same size, so the stray red pixel must
        // be cleared and not merely covered where the block lies.
        Assert.Same(result, manipulator.GetPaddedTexture(block));
        Assert.Equal(new Color32(0, 0, 0, 0), result.GetPixel32(0, 0));
        // A 10 × 4 block gives 30 × 8 and starts at (10, 2).
        Assert.Equal(new Color32(0, 255, 0, 255), result.GetPixel32(10, 2));
        Assert.False(result.IsDirty);
    }

    [Fact]
    public void A_rectangle_cut_only_at_one_edge_is_named_an_empty_one_gives_nothing_and_storage_is_reused()
    {
        var picture = Gradient(64, 48);
        // Rows 40 to 60 against a height of 48: the width fits, so cutting one side alone must be
        // enough to log the message.
        Assert.NotNull(TextureManipulator.CutOut(picture, new Rect(10, 40, 20, 20), null)); // past the top only
        Assert.Single(_host.LogSink.Errors, e => e.Contains("cut to fit"));
        Assert.NotNull(TextureManipulator.CutOut(picture, new Rect(50, 5, 20, 10), null)); // past the right only
        Assert.Equal(2, _host.LogSink.Errors.Count(e => e.Contains("cut to fit")));
        // A rectangle with no width or no height has no pixels to cut, even though its corner is
        // inside the picture.
        Assert.Null(TextureManipulator.CutOut(picture, new Rect(10, 5, 0, 10), null));
        Assert.Null(TextureManipulator.CutOut(picture, new Rect(10, 5, 10, 0), null));

        var (manipulator, _) = OverPlane();
        var first = manipulator.GetDrawingAreaTex(Gradient(400, 300))!;
        var second = manipulator.GetDrawingAreaTex(Gradient(400, 300))!;
        // Both blocks share one colour array, so the second cut overwrites the first. A caller
        // that needs an earlier block must copy it.
        Assert.Same(first.Colors, second.Colors); // the cut-out's storage serves the next carving
    }
}
