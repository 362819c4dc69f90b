using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>Blank paper, noise and a dark picture are no drawing; a drawn face is, after the real filter stack.</summary>
public sealed class DrawingPresenceTests : IDisposable
{
    private const int W = 120, H = 90;
    private readonly HeadlessHost _host = new();

    public DrawingPresenceTests()
    {
        _host.LoadMainScene("Filters", _ => { });
        var node = new Node("Filters");
        node.AddComponent<IP_Lightness>();
        node.AddComponent<IP_Contrast>();
        node.AddComponent<IP_BlackAndWhite>();
    }

    public void Dispose() => _host.Dispose();

    private static Color Grey(float v) => new(v, v, v, 1f);

    /// <summary>Cut-outs of the drawing area as the camera might see it.</summary>
    private static Color[] Picture(string kind)
    {
        var random = new Random(7);
        var px = new Color[W * H];
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // Paper, lit a little unevenly, with sensor grain.
            float paper = 0.86f + 0.05f * x / W + (float)(random.NextDouble() - 0.5) * 0.04f;
            px[y * W + x] = kind switch
            {
                "blank" => Grey(paper),
                "noise" => Grey((float)random.NextDouble()),
                "dark" => Grey(0.02f + (float)random.NextDouble() * 0.03f),
                "face" => Grey(InFace(x, y) ? 0.08f : paper),
                "speck" => Grey(x == 60 && y == 45 ? 0.05f : paper),
                _ => throw new ArgumentException(kind),
            };
        }
        return px;
    }

    // Two round eyes and a wide mouth, drawn with a thick marker.
    private static bool InFace(int x, int y) =>
        Sq(x - 35) + Sq(y - 60) < 100 || Sq(x - 85) + Sq(y - 60) < 100 || (y is >= 22 and <= 30 && x is >= 25 and <= 95);

    private static int Sq(int v) => v * v;

    [Theory]
    [InlineData("face", true)]
    [InlineData("blank", false)]
    [InlineData("noise", false)]
    [InlineData("dark", false)]
    [InlineData("speck", false)]
    public void Only_coherent_strokes_with_contrast_count_as_a_drawing(string kind, bool expected)
    {
        var picture = Picture(kind);
        float spread = DrawingPresence.LuminanceSpread(picture);
        var manipulator = new TextureManipulator(null, null, [EditingMode.lightness, EditingMode.contrast, EditingMode.blackNwhite]);
        var filtered = manipulator.ExtractDrawing((Color[])picture.Clone());
        Assert.Equal(expected, DrawingPresence.HasStrokes(spread, filtered, W, H));
    }

    [Fact]
    public void The_spread_runs_from_the_dark_to_the_light_end_ignoring_a_few_outliers()
    {
        var px = Enumerable.Repeat(Grey(0.8f), 1000).ToArray();
        Assert.Equal(0f, DrawingPresence.LuminanceSpread(px));
        px[0] = Grey(0f); // one pixel in a thousand is below the 2nd percentile
        Assert.Equal(0f, DrawingPresence.LuminanceSpread(px));
        for (int i = 0; i < 100; i++) px[i] = Grey(0.2f);
        Assert.Equal(0.6f, DrawingPresence.LuminanceSpread(px), 2);
        Assert.Equal(0f, DrawingPresence.LuminanceSpread([]));
    }

    /// <summary>A filtered 20 × 20 block: light paper with the given dark pixels.</summary>
    private static Color[] Block(Func<int, int, bool> dark)
    {
        var px = new Color[20 * 20];
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                px[y * 20 + x] = dark(x, y) ? Grey(0f) : Grey(0.5f);
        return px;
    }

    public static TheoryData<string, bool> Strokes => new()
    {
        // Three pixels wide: the middle line has strokes on all four sides.
        { "vertical 3", true },
        { "horizontal 3", true },
        // Two pixels wide: every stroke pixel has paper on one side, so nothing is inside a stroke.
        { "vertical 2", false },
        { "horizontal 2", false },
        // Along the block's edge: edge pixels never count as inside.
        { "left edge 3", false },
        { "bottom edge 3", false },
        // More than the largest share of the block is dark: a shadow, not a drawing.
        { "mostly dark", false },
        { "one pixel", false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_counts_when_enough_of_it_lies_inside_it(string pattern, bool expected)
    {
        Func<int, int, bool> dark = pattern switch
        {
            "vertical 3" => (x, _) => x is >= 8 and <= 10,
            "horizontal 3" => (_, y) => y is >= 8 and <= 10,
            "vertical 2" => (x, _) => x is >= 8 and <= 9,
            "horizontal 2" => (_, y) => y is >= 8 and <= 9,
            "left edge 3" => (x, y) => x == 0 || (x is 1 && y % 2 == 0),
            "bottom edge 3" => (x, y) => y == 0 || (y is 1 && x % 2 == 0),
            "mostly dark" => (x, y) => x + y > 12,
            _ => (x, y) => x == 10 && y == 10,
        };
        Assert.Equal(expected, DrawingPresence.HasStrokes(1f, Block(dark), 20, 20));
    }

    [Fact]
    public void The_limits_of_a_drawing_hold_at_their_edges()
    {
        var stroke = Block((x, _) => x is >= 8 and <= 10);
        Assert.True(DrawingPresence.HasStrokes(DrawingPresence.MinLuminanceSpread, stroke, 20, 20));
        Assert.False(DrawingPresence.HasStrokes(DrawingPresence.MinLuminanceSpread - 0.01f, stroke, 20, 20));
        // A block too small to hold a stroke inside it, or shorter than its size says.
        Assert.False(DrawingPresence.HasStrokes(1f, stroke, 2, 200));
        Assert.False(DrawingPresence.HasStrokes(1f, stroke, 20, 21));
        Assert.False(DrawingPresence.HasStrokes(1f, Block((x, y) => x <= 2 && y <= 2).Take(9).ToArray(), 3, 3));
        // All but no contrast after the filters: nothing to tell strokes from paper.
        var flat = Enumerable.Repeat(Grey(0.5f), 400).ToArray();
        flat[210] = Grey(0.47f);
        Assert.False(DrawingPresence.HasStrokes(1f, flat, 20, 20));
        // Exactly the largest share: 240 of 400 pixels in solid bands still counts.
        Assert.True(DrawingPresence.HasStrokes(1f, Block((_, y) => y is >= 1 and <= 12), 20, 20));
        Assert.False(DrawingPresence.HasStrokes(1f, Block((_, y) => y is >= 1 and <= 13), 20, 20));
    }

    [Fact]
    public void Strokes_are_told_at_their_exact_limits()
    {
        // A 3 × 6 stroke without two corners: 16 stroke pixels, 4 of them inside, exactly a quarter.
        bool Quarter(int x, int y) => x is >= 8 and <= 10 && y is >= 7 and <= 12 && !((x, y) is (8, 7) or (10, 12));
        Assert.True(DrawingPresence.HasStrokes(1f, Block(Quarter), 20, 20));
        // A band exactly at the split between the darkest and lightest pixel counts as paper.
        var split = Block((x, y) => x == 0 && y == 0);
        for (int y = 0; y < 20; y++)
            for (int x = 8; x <= 10; x++)
                split[y * 20 + x] = Grey(0.25f); // paper 0.5, darkest 0: the split is 0.25
        Assert.False(DrawingPresence.HasStrokes(1f, split, 20, 20));
        // Stripes that differ by less than the filters' least step are no strokes, however they lie.
        var faint = Block((x, _) => x is >= 8 and <= 10);
        for (int i = 0; i < faint.Length; i++) faint[i] = faint[i].r == 0f ? Grey(0.5f) : Grey(0.52f);
        Assert.False(DrawingPresence.HasStrokes(1f, faint, 20, 20));
    }
}
