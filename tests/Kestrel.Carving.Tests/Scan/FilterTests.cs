/*
 * Checks the scan's image filters and the distinct-colour mean they build on. The constructor
 * starts a headless host, loads a scene and puts three filter components on one node; xUnit makes
 * a new instance per test, so component state does not carry over. Static state in Utilities does,
 * so the test that sets its hook also clears it. Pixel tests pass small hand-computed arrays to
 * ProcessPixels, while the mid-colour tests call Utilities directly, with some inputs large enough
 * to be split into ranges.
 */
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Scan;

public sealed class FilterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly IP_Lightness _lightness;
    private readonly IP_Contrast _contrast;
    private readonly IP_BlackAndWhite _grey;

    public FilterTests()
    {
        _host.LoadMainScene("Filters", _ => { });
        var node = new Node("Filters");
        _lightness = node.AddComponent<IP_Lightness>();
        _contrast = node.AddComponent<IP_Contrast>();
        _grey = node.AddComponent<IP_BlackAndWhite>();
    }

    public void Dispose() => _host.Dispose();

    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Compares within a tolerance because sums and divisions in float seldom land exactly on the
    /// written decimals.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-5f) =>
        Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected}, got {actual}");

    [Fact]
    public void The_mid_colour_counts_each_distinct_colour_once()
    {
        // A mean weighted by pixel count would be almost white here. Counting three distinct
        // colours gives red 1/3, green 1.5/3 and blue 2/3, and the result's alpha is 1 although
        // one input has 0.2.
        var colors = Enumerable.Repeat(C(1, 1, 1), 1000).Append(C(0, 0, 0)).Append(C(0, 0.5f, 1, 0.2f)).ToArray();
        Near(C(1 / 3f, 0.5f, 2 / 3f, 1), Utilities.CalculateImageMidColorValues(colors));
        // Alpha tells colours apart; −0 and +0 are the same value.
        Near(C(0.5f, 0.5f, 0.5f), Utilities.CalculateImageMidColorValues([C(1, 1, 1, 1), C(0, 0, 0, 1), C(-0f, 0, 0, 1)]));
        // The two blacks differ only in alpha, and the result is still opaque instead of having
        // their mean alpha of 0.75.
        Near(C(0, 0, 0, 1), Utilities.CalculateImageMidColorValues([C(0, 0, 0, 1), C(0, 0, 0, 0.5f)]));
        Near(C(0.3f, 0.6f, 0.9f), Utilities.CalculateImageMidColorValues([C(0.3f, 0.6f, 0.9f, 0.4f)]));
    }

    [Fact]
    public void A_mid_colour_run_that_fails_half_way_leaves_nothing_behind_for_the_next()
    {
        // Large enough to be split over ranges, with colours that take the shared colour bitmap.
        var red = Enumerable.Repeat(C(1, 0, 0, 1), 300_000).ToArray();
        // Every seventh pixel gets a second red, so the failing run has two distinct colours to
        // mark before it stops.
        for (int i = 0; i < red.Length; i += 7) red[i] = C(200 / 255f, 0, 0, 1);
        // The hook is static and throws inside the calculation, which leaves the run's shared
        // bookkeeping half used.
        Utilities.RangeScattered = _ => throw new InvalidOperationException("failed half-way");
        try
        {
            // ThrowsAny also accepts a derived or wrapping exception type, so the test does not
            // depend on how the failure travels out of the ranges.
            Assert.ThrowsAny<Exception>(() => Utilities.CalculateImageMidColorValues(red));
        }
        finally
        {
            // Without this reset, later calls in the same process would hit the throwing hook too.
            Utilities.RangeScattered = null;
        }
        // The reds marked by the failed run must not be taken as seen by the next one, nor count in it.
        var reds = Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? C(1, 0, 0, 1) : C(200 / 255f, 0, 0, 1)).ToArray();
        // A red still marked from the failed run would be skipped and pull the mean away from (1 +
        // 0.784) / 2, about 0.892.
        Near(C((1 + 200 / 255f) / 2, 0, 0, 1), Utilities.CalculateImageMidColorValues(reds));
        // The second large input takes the split path again, where a leftover red sum or count
        // would show up in a purely blue result.
        var blue = Enumerable.Repeat(C(0, 0, 1, 1), 300_000).ToArray();
        Near(C(0, 0, 1, 1), Utilities.CalculateImageMidColorValues(blue));
        Near(C(0.5f, 0.5f, 0.5f, 1), Utilities.CalculateImageMidColorValues([C(1, 1, 1, 1), C(0, 0, 0, 1)]));
        Assert.Throws<ArgumentNullException>(() => Utilities.CalculateImageMidColorValues(null!));
    }

    [Fact]
    public void The_mid_colour_of_a_large_block_matches_a_plain_distinct_mean()
    {
        // Large enough to be split over every core, with runs and repeats far apart.
        var random = new Random(7);
        // The fixed seed repeats the same palette on each run of a given runtime; chance
        // duplicates do no harm, as the expected value is taken from the distinct colours.
        var palette = Enumerable.Range(0, 5000).Select(_ => C(random.Next(256) / 255f, random.Next(256) / 255f, random.Next(256) / 255f)).ToArray();
        var colors = new Color[400_000];
        // Each palette entry is written three times in a row, then the index jumps by 7919. That
        // shares no factor with 5000, so the entries are all visited before they repeat. The
        // largest product, 133333 * 7919, is about 1.06 billion and still fits an int.
        for (int i = 0; i < colors.Length; i++)
            colors[i] = palette[(i / 3 * 7919) % palette.Length];
        var distinct = colors.Distinct().ToArray();
        // The reference is averaged in double, so its own rounding does not use up the small
        // tolerance.
        var expected = C(distinct.Average(c => (double)c.r) is var r ? (float)r : 0, (float)distinct.Average(c => (double)c.g), (float)distinct.Average(c => (double)c.b));
        Near(expected, Utilities.CalculateImageMidColorValues(colors));
    }

    [Fact]
    public void Grey_is_the_plain_mean_of_the_channels_in_place()
    {
        // (0.9 + 0.3 + 0.3) / 3 is 0.5, a value that weighting the channels by brightness would
        // not give; the alpha of 0.25 has to survive.
        var colors = new[] { C(0.9f, 0.3f, 0.3f, 0.25f), C(1, 1, 1) };
        Assert.Same(colors, _grey.ProcessPixels(colors));
        Near(C(0.5f, 0.5f, 0.5f, 0.25f), colors[0]);
        Near(C(1, 1, 1), colors[1]);
    }

    [Fact]
    public void Contrast_stretches_about_the_mid_colour_clips_and_keeps_alpha()
    {
        Assert.Equal(2.25f, _contrast.contrast);
        // Distinct colours (.2, .4, .6) and (.6, .4, .2): mid (.4, .4, .4).
        var colors = new[] { C(0.2f, 0.4f, 0.6f, 0.5f), C(0.6f, 0.4f, 0.2f), C(0.6f, 0.4f, 0.2f) };
        Assert.Same(colors, _contrast.ProcessPixels(colors));
        Near(C(0.4f, 0.4f, 0.4f), _contrast.midColor);
        // Each channel becomes (value - mid) * 2.25 + mid: 0.2 gives -0.05 and is clipped to 0,
        // 0.4 stays, and 0.6 gives 0.85.
        Near(C(0, 0.4f, 0.85f, 0.5f), colors[0]);
        Near(C(0.85f, 0.4f, 0f), colors[1]);

        // The mid colour is worked out afresh for this array as 0.95, so 1 gives 1.0625 and is
        // clipped to 1, while 0.9 gives 0.8375.
        var bright = new[] { C(1, 1, 1), C(0.9f, 0.9f, 0.9f, 0.7f) };
        _contrast.ProcessPixels(bright);
        Near(C(1, 1, 1), bright[0]);
        Near(C(0.8375f, 0.8375f, 0.8375f, 0.7f), bright[1]);

        // Contrast is a derived value: UpdateContrast is called after the threshold changes, and a
        // factor of 1 leaves colours as they are.
        _contrast.threshold = 0;
        _contrast.UpdateContrast();
        Assert.Equal(1f, _contrast.contrast);
    }

    [Fact]
    public void Lightness_leaves_two_colours_in_a_new_array()
    {
        var colors = new[] { C(0.9f, 0.9f, 0.8f), C(0.1f, 0.2f, 0.1f), C(0.5f, 0.1f, 0.1f), C(0.9f, 0.9f, 0.8f) };
        // The copy is taken before the call so that a write into the input array would be noticed.
        var input = (Color[])colors.Clone();
        var result = _lightness.ProcessPixels(colors);
        Assert.NotSame(colors, result);
        Assert.Equal(input, colors);
        // Mid of the three distinct colours: (.5, .4, .333); its value .5 is the threshold; .5 is not above it.
        Assert.Equal(0.5f, _lightness.lightness, 5);
        Assert.Equal([_lightness.removeColor, _lightness.drawingColor, _lightness.drawingColor, _lightness.removeColor], result);

        // With one colour the mid colour equals that colour, so no pixel is above the threshold
        // and the whole picture counts as drawing.
        var flat = Enumerable.Repeat(C(0.7f, 0.2f, 0.2f), 50).ToArray();
        Assert.All(_lightness.ProcessPixels(flat), c => Assert.Equal(_lightness.drawingColor, c));
    }

    [Fact]
    public void Filters_are_singletons_that_outlive_scene_unloads()
    {
        // A second instance is removed together with its node by the next step, and the first one
        // stays registered. Membership of the persistent scene is what keeps it through unloads.
        var second = new Node("Second filters");
        second.AddComponent<IP_Lightness>();
        _host.Step();
        Assert.Same(_lightness, IP_Lightness.instance);
        Assert.False(second.IsAlive);
        Assert.Equal(_host.Scenes.PersistentScene, _lightness.Node.Scene);
    }
}
