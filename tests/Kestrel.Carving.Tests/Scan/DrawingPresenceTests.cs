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
}
