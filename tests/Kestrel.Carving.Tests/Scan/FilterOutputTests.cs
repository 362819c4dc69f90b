/*
 * Runs the lightness, contrast and grey filters over fixed blocks and compares checksums of the
 * raw float bits. Over is the centre: for each fixture and setting it runs the given action once
 * on all cores and once on one, demands equal checksums and folds them into one value that the
 * theories compare with their tables. The filters are live components reached through static
 * instances, and they keep settings and results between calls, so Settings runs before each pass.
 * Further tests cover the padded pattern, missing filters and unknown modes.
 */
using Kestrel.Carving.Commands;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>
/// Pins the filters' exact output, bit for bit, on a set of blocks: camera-like byte colours
/// (large enough to be split over the cores), free floats with odd alphas and values past 0…1,
/// −0, NaN, a flat block, one pixel and none. Every case runs on all cores and on one and must
/// give the same bits both ways. The checksums were taken from the filters before they were
/// made faster; a change to any of them is a change of output.
/// </summary>
public sealed class FilterOutputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly IP_Lightness _lightness;
    private readonly IP_Contrast _contrast;
    private readonly IP_BlackAndWhite _grey;

    public FilterOutputTests()
    {
        _host.LoadMainScene("Filters", _ => { });
        // TextureManipulator gets only a list of modes, so the filters must be alive in a scene
        // before any stack is run.
        var node = new Node("Filters");
        _lightness = node.AddComponent<IP_Lightness>();
        _contrast = node.AddComponent<IP_Contrast>();
        _grey = node.AddComponent<IP_BlackAndWhite>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Short names keep the stack tables below readable.
    /// </summary>
    private const EditingMode L = EditingMode.lightness, C = EditingMode.contrast, G = EditingMode.blackNwhite;

    /// <summary>A photographed sheet as byte colours: shaded paper with noise, dark strokes, a whitened margin.</summary>
    private static Color[] Camera(int w, int h, int seed)
    {
        // The seed fixes the sequence, so the block is the same in each run. Any change to the
        // number or order of random calls changes the pixels and with them the expected checksums.
        var random = new Random(seed);
        var colors = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The margin takes no random numbers; drawing some here would shift the noise of
                // all later pixels.
                if (x < 3 || y < 2) { colors[y * w + x] = Color.White; continue; }
                float shade = 0.8f + 0.15f * x / w - 0.1f * y / h;
                // Strokes are a diagonal band seven pixels wide plus scattered 17 × 23 tiles.
                bool stroke = Math.Abs(x - y) < 4 || (x / 17 + y / 23) % 7 == 0;
                float v = stroke ? 0.12f : shade;
                // Noise is at most 0.04 either way, clamped to 0…255 before the cast. It is called
                // once per channel, so paper is not perfectly grey.
                byte n() => (byte)Math.Clamp((v + (random.NextSingle() - 0.5f) * 0.08f) * 255f, 0, 255);
                colors[y * w + x] = new Color32(n(), n(), n(), 255);
            }
        return colors;
    }

    /// <summary>Free floats: values a little past 0…1, any alpha, repeats and runs, −0 and exact byte levels mixed in.</summary>
    private static Color[] Floats(int n, int seed)
    {
        var random = new Random(seed);
        // Ranges from −0.2 up to 1.2, so some values fall outside 0…1 at both ends.
        float f() => random.NextSingle() * 1.4f - 0.2f;
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            // Of five pixels, one repeats its neighbour, one has exact byte levels, one holds −0
            // with alpha 0 or 1, and two are free. Index 0 has no neighbour and falls through to
            // the free case.
            colors[i] = (i % 5) switch
            {
                0 when i > 0 => colors[i - 1],
                1 => new Color(random.Next(256) / 255f, random.Next(256) / 255f, random.Next(256) / 255f, 1f),
                2 => new Color(-0f, f(), 0f, random.Next(2)),
                _ => new Color(f(), f(), f(), random.NextSingle()),
            };
        }
        return colors;
    }

    /// <summary>
    /// Shared by the tests, so users clone a block before filtering it. Over folds the blocks in
    /// the order it meets them: adding, removing or reordering one changes each checksum in Stacks
    /// and Single.
    /// </summary>
    private static readonly Dictionary<string, Color[]> Fixtures = new()
    {
        ["camera 257x131"] = Camera(257, 131, 1),
        ["camera 400x300"] = Camera(400, 300, 2),
        ["floats 61x47"] = Floats(61 * 47, 3),
        ["floats 50000"] = Floats(50_000, 4),
        ["nan"] = [new(float.NaN, 0.5f, 0.2f), new(0.9f, 0.9f, 0.9f), new(0.1f, 0.2f, 0.3f, float.NaN), new(0.4f, 0.4f, 0.4f)],
        ["flat 20x20"] = Enumerable.Repeat(new Color(0.7f, 0.2f, 0.2f), 400).ToArray(),
        ["two colours"] = Enumerable.Range(0, 231).Select(i => i % 3 == 0 ? new Color(0.1f, 0.1f, 0.1f) : Color.White).ToArray(),
        ["one pixel"] = [new(0.3f, 0.6f, 0.9f, 1f)],
        ["empty"] = [],
    };

    /// <summary>Filter settings: the defaults, a strong and a weak contrast with other colours, and one colour for both.</summary>
    private void Settings(int which)
    {
        (_contrast.threshold, _lightness.removeColor, _lightness.drawingColor) = which switch
        {
            0 => (50f, new Color(1f, 0.2f, 0.6f, 1f), new Color(0f, 0f, 0f, 1f)),
            1 => (150f, new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(0.25f, 0.9f, 0.1f, 0.8f)),
            2 => (-50f, new Color(0.9f, 0.7f, 1.3f, 1f), new Color(-0.1f, 0.3f, 0.3f, 0f)),
            _ => (50f, new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.2f, 0.4f, 0.6f, 1f)),
        };
        // Called after the assignment above, so that the filter works with the new threshold.
        _contrast.UpdateContrast();
    }

    /// <summary>
    /// Must match the arms in Settings: Over counts from 0 to 3, and 3 takes the default arm.
    /// </summary>
    private const int SettingsCount = 4;

    /// <summary>
    /// A 64-bit FNV-1a hash: each byte is xored in and the result multiplied, so the order of
    /// values matters as well as the values.
    /// </summary>
    private sealed class Checksum
    {
        private ulong _h = 14695981039346656037UL;

        public void Add(uint v)
        {
            // Takes the four bytes lowest first. The multiplication wraps on overflow, which the
            // hash relies on.
            for (int k = 0; k < 4; k++, v >>= 8)
                _h = (_h ^ (v & 0xFF)) * 1099511628211UL;
        }

        /// <summary>
        /// Hashing the bits tells −0 from 0 and one NaN from another, which comparing floats would
        /// not.
        /// </summary>
        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

        public void Add(Color c)
        {
            Add(c.r);
            Add(c.g);
            Add(c.b);
            Add(c.a);
        }

        /// <summary>
        /// Always 16 digits with leading zeros; Over cuts the text at digit 8 and needs that width.
        /// </summary>
        public override string ToString() => _h.ToString("x16");
    }

    /// <summary>Runs <paramref name="run"/> on every fixture and setting, on all cores and on one; both must agree bit for bit.</summary>
    private string Over(Action<Color[], Checksum> run)
    {
        var all = new Checksum();
        foreach (var (name, fixture) in Fixtures)
            for (int s = 0; s < SettingsCount; s++)
            {
                // One complete pass with the given number of ranges, starting from fresh settings
                // and a fresh clone, so the two passes cannot influence each other.
                string Once(int ranges)
                {
                    // MaxRanges is static, so the previous value is put back even when a filter
                    // throws.
                    int previous = PixelParallel.MaxRanges;
                    PixelParallel.MaxRanges = ranges;
                    try
                    {
                        Settings(s);
                        var sum = new Checksum();
                        run((Color[])fixture.Clone(), sum);
                        return sum.ToString();
                    }
                    finally { PixelParallel.MaxRanges = previous; }
                }
                string many = Once(Environment.ProcessorCount), one = Once(1);
                Assert.True(many == one, $"{name}, settings {s}: all cores {many}, one core {one}");
                // The 16 hex digits go in as two 32-bit halves, the high one first.
                all.Add((uint)Convert.ToUInt64(many[..8], 16));
                all.Add((uint)Convert.ToUInt64(many[8..], 16));
            }
        return all.ToString();
    }

    /// <summary>
    /// Adds what the filters leave in their fields, so a change in a stored result is caught even
    /// when the pixels stay the same.
    /// </summary>
    private void State(Checksum sum)
    {
        sum.Add(_lightness.lightness);
        sum.Add(_contrast.midColor);
        sum.Add(_contrast.r);
        sum.Add(_contrast.g);
        sum.Add(_contrast.b);
    }

    /// <summary>
    /// The order of steps matters: "contrast, grey" and "grey, contrast" have different checksums.
    /// The three one-step stacks carry the same values as in Single, since a stack of one must
    /// equal its filter called directly.
    /// </summary>
    public static TheoryData<string, EditingMode[], string> Stacks => new()
    {
        { "lightness, contrast, grey", [L, C, G], "cd06b1cdade52e60" },
        { "lightness", [L], "36a5a0e47f298d94" },
        { "contrast", [C], "688ec6b2d586f73e" },
        { "grey", [G], "13ab871b4aaa07fd" },
        { "contrast, grey", [C, G], "e846439ae267ad75" },
        { "grey, contrast", [G, C], "c7cc818c6df9a405" },
        { "lightness twice", [L, L], "681dd69e916f6b40" },
        { "contrast, lightness, grey", [C, L, G], "0c63c6e31bfdbe8f" },
        { "lightness, grey, contrast, contrast, lightness", [L, G, C, C, L], "2b688797f5249564" },
        { "grey, lightness, contrast", [G, L, C], "7a587af7582bbddb" },
        { "nothing", [], "66a90ce9669523e5" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_stack_gives_the_same_bits_as_before(string name, EditingMode[] stack, string expected)
    {
        // One manipulator serves all blocks and settings, so it must not carry anything from one
        // call to the next.
        var manipulator = new TextureManipulator(null, null, stack);
        string actual = Over((colors, sum) =>
        {
            var input = (Color[])colors.Clone();
            var result = manipulator.ExtractDrawing(colors);
            foreach (var c in result) sum.Add(c);
            State(sum);
            // Once a lightness step has run, the caller's array is left as it was.
            int first = Array.IndexOf(stack, L);
            // Checked only for stacks that begin with lightness, and on the red channel alone;
            // other stacks are not held to it. Comparing bits keeps NaN and −0 exact.
            if (first == 0) Assert.Equal(input.Select(c => BitConverter.SingleToUInt32Bits(c.r)), colors.Select(c => BitConverter.SingleToUInt32Bits(c.r)));
        });
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
    }

    public static TheoryData<string, string> Single => new()
    {
        { "mid colour", "c64b54e077e2e4bd" },
        { "lightness", "36a5a0e47f298d94" },
        { "contrast", "688ec6b2d586f73e" },
        { "grey", "13ab871b4aaa07fd" },
    };

    [Theory]
    [MemberData(nameof(Single))]
    public void Each_filter_alone_gives_the_same_bits_as_before(string filter, string expected)
    {
        // Calls each filter without TextureManipulator, so a failure here points at the filter and
        // one in Stacks alone points at how steps are joined.
        string actual = Over((colors, sum) =>
        {
            switch (filter)
            {
                // This case adds a single number per block instead of a colour per pixel.
                case "mid colour": sum.Add(Utilities.CalculateImageMidColorValues(colors)); break;
                case "lightness": foreach (var c in _lightness.ProcessPixels(colors)) sum.Add(c); break;
                case "contrast": foreach (var c in _contrast.ProcessPixels(colors)) sum.Add(c); break;
                default: foreach (var c in _grey.ProcessPixels(colors)) sum.Add(c); break;
            }
            State(sum);
        });
        Assert.True(expected == actual, $"{filter} alone: expected {expected}, got {actual}");
    }

    [Fact]
    public void The_padded_pattern_of_a_picture_keeps_its_bytes()
    {
        var colors = Camera(301, 203, 5);
        var picture = new Texture2D(301, 203);
        for (int i = 0; i < colors.Length; i++) picture.Pixels[i] = colors[i];
        // Setting 0 is given explicitly because the checksum depends on it.
        Settings(0);
        CarveCommand.Pattern(picture, [L, C, G], out var pattern);
        var sum = new Checksum();
        // Packs a pixel into one number with red in the lowest byte, so the hash takes the bytes
        // in the order r, g, b, a.
        foreach (var p in pattern.Pixels) sum.Add((uint)(p.r | p.g << 8 | p.b << 16 | p.a << 24));
        // The pattern is three times as wide and twice as high as the picture: 3 × 301 = 903 and 2
        // × 203 = 406.
        Assert.Equal((903, 406), (pattern.Width, pattern.Height));
        Assert.Equal("9e01af3f4d9967c4", sum.ToString());
    }

    /// <summary>
    /// The third column is the second with the missing filter struck out: without contrast, [C, L,
    /// C, G] becomes [L, G].
    /// </summary>
    public static TheoryData<EditingMode, EditingMode[], EditingMode[]> Missing => new()
    {
        { C, [C, L, C, G], [L, G] },
        { C, [G, C, L], [G, L] },
        { L, [L, C, L, G], [C, G] },
        { G, [L, G, C, G], [L, C] },
        { G, [G, C], [C] },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_filter_that_is_not_there_is_skipped_wherever_it_stands(EditingMode missing, EditingMode[] stack, EditingMode[] without)
    {
        // Clearing the static instance makes the filter unavailable while its component stays on
        // the node.
        switch (missing)
        {
            case L: IP_Lightness.instance = null; break;
            case C: IP_Contrast.instance = null; break;
            default: IP_BlackAndWhite.instance = null; break;
        }
        foreach (var colors in new[] { Fixtures["camera 257x131"], Fixtures["floats 61x47"] })
        {
            // Counted before both runs. The shortened stack never asks for the missing filter, so
            // only the full stack can log the skipped steps.
            int before = _host.LogSink.Errors.Count();
            var expected = new TextureManipulator(null, null, without).ExtractDrawing((Color[])colors.Clone());
            var actual = new TextureManipulator(null, null, stack).ExtractDrawing((Color[])colors.Clone());
            Assert.Equal(expected.Select(Bits), actual.Select(Bits));
            // One line for each step skipped.
            Assert.Equal(stack.Count(m => m == missing), _host.LogSink.Errors.Skip(before).Count(e => e.EndsWith($"TextureManipulator::ERROR: no {missing} filter is alive; the step is skipped")));
        }
    }

    /// <summary>
    /// Turns a colour into plain integers so that equality means the same bits.
    /// </summary>
    private static (uint, uint, uint, uint) Bits(Color c) =>
        (BitConverter.SingleToUInt32Bits(c.r), BitConverter.SingleToUInt32Bits(c.g), BitConverter.SingleToUInt32Bits(c.b), BitConverter.SingleToUInt32Bits(c.a));

    [Fact]
    public void Unknown_modes_change_nothing_and_say_nothing()
    {
        var colors = Fixtures["camera 257x131"];
        int before = _host.LogSink.Errors.Count();
        var expected = new TextureManipulator(null, null, [L, C]).ExtractDrawing((Color[])colors.Clone());
        // 7 and 9 are cast in as modes without a filter, placed before, between and after the real
        // steps to show that their position does not matter.
        var actual = new TextureManipulator(null, null, [(EditingMode)7, L, (EditingMode)9, C, (EditingMode)7]).ExtractDrawing((Color[])colors.Clone());
        Assert.Equal(expected.Select(Bits), actual.Select(Bits));
        var untouched = new TextureManipulator(null, null, [(EditingMode)7]).ExtractDrawing((Color[])colors.Clone());
        // The shared block can serve as the reference because the manipulator was given a clone.
        Assert.Equal(colors.Select(Bits), untouched.Select(Bits));
        Assert.Equal(before, _host.LogSink.Errors.Count());
        // The threshold loop writes without bounds checks, so a short destination is refused first.
        Assert.Throws<ArgumentException>(() => PixelKernels.Threshold(new Color[3], new Color[2], 0.5f, Color.Black, Color.White));
    }
}
