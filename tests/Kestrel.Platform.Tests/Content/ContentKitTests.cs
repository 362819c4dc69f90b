/*
 * Checks the code that builds content at run time: synthesized sounds, painted images, revolved
 * meshes and named layers. Sound tests read the samples of a SoundSynth chain and judge them by
 * zero crossings, by correlation with a frequency or by peaks. Image tests paint on a PixelCanvas
 * and read single pixels; pixel (x, y) has its centre at (x + 0.5, y + 0.5), and y grows upwards.
 * The mesh test walks all vertices and triangles. Layer names are held statically by Layers, so
 * the numbers and names declared here must not clash with those of other tests.
 */
using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Content;

public sealed class ContentKitTests
{
    /// <summary>
    /// A tone changes sign twice per cycle, so half the crossings divided by the seconds in the
    /// range gives hertz. The result moves in steps: over 2205 samples one crossing is worth 0.5 *
    /// 44100 / 2205 = 10 Hz, which is why short windows need wide bounds.
    /// </summary>
    private static float Frequency(float[] s, int from, int to)
    {
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        return crossings * 0.5f * SoundSynth.Rate / (to - from);
    }

    [Fact]
    public void Tones_sound_at_their_frequency_and_glide_from_the_first_to_the_second()
    {
        var steady = new SoundSynth(0.5f, 1).Tone(0f, 0.5f, 440f, 440f, 1f, _ => 1f).Samples;
        Assert.InRange(Frequency(steady, 2000, 20000), 435f, 445f);

        var glide = new SoundSynth(1f, 1).Tone(0f, 1f, 200f, 800f, 1f, _ => 1f).Samples;
        // The pitch is already 200 * 4^0.05, about 214 Hz, when this 50 ms window ends, so it
        // averages somewhat above 200.
        Assert.InRange(Frequency(glide, 0, 2205), 190f, 220f);
        Assert.InRange(Frequency(glide, 44100 - 2205, 44100), 760f, 810f);
        Assert.InRange(Frequency(glide, 22050 - 1100, 22050 + 1100), 380f, 420f); // exponential: the middle is 400 Hz
    }

    /// <summary>
    /// Correlates the samples with both a cosine and a sine, so the phase of the partial does not
    /// matter; 2 / count turns the sums back into its amplitude. The range must hold whole cycles,
    /// or the other partials leak into the result: 17640 samples are 0.4 s, which is 40 cycles of
    /// 100 Hz.
    /// </summary>
    private static float Magnitude(float[] s, float frequency, int from, int count)
    {
        double re = 0, im = 0;
        for (int i = from; i < from + count; i++)
        {
            double a = 2 * Math.PI * frequency * i / SoundSynth.Rate;
            re += s[i] * Math.Cos(a);
            im += s[i] * Math.Sin(a);
        }
        return (float)(2 * Math.Sqrt(re * re + im * im) / count);
    }

    [Fact]
    public void Harmonics_add_the_second_and_third_partials_at_a_half_and_a_quarter_and_a_tone_starts_upwards()
    {
        var s = new SoundSynth(0.5f, 1).Tone(0f, 0.5f, 100f, 100f, 1f, _ => 1f, harmonics: 0.8f).Samples;
        // A strength of 0.8 puts 0.8 / 2 = 0.4 on the second partial and 0.8 / 4 = 0.2 on the
        // third, while the fundamental keeps its full gain.
        Assert.Equal(1f, Magnitude(s, 100f, 4410, 17640), 2);
        Assert.Equal(0.4f, Magnitude(s, 200f, 4410, 17640), 2);
        Assert.Equal(0.2f, Magnitude(s, 300f, 4410, 17640), 2);
        Assert.True(s[0] > 0f && s[1] > s[0], "the sine rises from zero");
    }

    [Fact]
    public void Voices_sound_only_in_their_span_scaled_by_gain_and_envelope_and_mix_by_adding()
    {
        // Both voices share span, pitch and phase, so their gains add: 0.5 + 0.25 = 0.75 while the
        // second envelope is open, then 0.5 alone. An envelope receives the position within its
        // voice from 0 to 1, not seconds.
        var s = new SoundSynth(0.4f, 1)
            .Tone(0.1f, 0.1f, 300f, 300f, 0.5f, _ => 1f)
            .Tone(0.1f, 0.1f, 300f, 300f, 0.25f, t => t < 0.5f ? 1f : 0f)
            .Samples;
        int start = (int)(0.1f * SoundSynth.Rate), end = start + (int)(0.1f * SoundSynth.Rate);
        Assert.All(s[..start], v => Assert.Equal(0f, v));
        Assert.All(s[end..], v => Assert.Equal(0f, v));
        float firstHalf = s[start..(start + 2205)].Max(MathF.Abs), secondHalf = s[(end - 2205)..end].Max(MathF.Abs);
        Assert.InRange(firstHalf, 0.74f, 0.75f);
        Assert.InRange(secondHalf, 0.49f, 0.5f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_the_high_pass_is_brighter_than_the_low_pass()
    {
        static float[] Noise(int seed, bool high) => new SoundSynth(0.5f, seed).Noise(0f, 0.5f, 0.05f, 0.05f, 1f, _ => 1f, high).Samples;
        Assert.Equal(Noise(3, false), Noise(3, false));
        Assert.NotEqual(Noise(3, false), Noise(4, false));
        // Noise has no single pitch, but more crossings per second mean more energy in the high
        // frequencies, so the same measure serves to compare brightness.
        Assert.True(Frequency(Noise(3, true), 0, 22050) > 4f * Frequency(Noise(3, false), 0, 22050));

        // A cutoff of the whole band passes the noise untouched, and leaves nothing above it.
        var open = new SoundSynth(0.5f, 5).Noise(0f, 0.5f, 1f, 1f, 0.5f, _ => 1f).Samples;
        Assert.InRange(open.Max(), 0.45f, 0.5f);
        Assert.InRange(open.Min(), -0.5f, -0.45f);
        Assert.InRange(open.Average(), -0.01f, 0.01f);
        Assert.All(new SoundSynth(0.1f, 5).Noise(0f, 0.1f, 1f, 1f, 1f, _ => 1f, highPass: true).Samples, v => Assert.True(MathF.Abs(v) < 1e-6f));
    }

    [Fact]
    public void Finishing_scales_to_the_peak_fades_the_ends_and_the_clip_is_mono_at_the_rate()
    {
        var synth = new SoundSynth(0.2f, 1).Tone(0f, 0.2f, 300f, 300f, 3f, SoundSynth.Swell());
        var clip = synth.ToClip("Hum", 0.6f);
        var s = clip.Samples;
        Assert.Equal(0.6f, s.Max(MathF.Abs), 3);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The fade lasts Rate / 200 = 220 samples, so sample 10 may reach at most 0.6 * 10 / 220,
        // about 0.027; the 1e-4 allows for rounding.
        Assert.True(MathF.Abs(s[10]) <= 0.6f * 10f / (SoundSynth.Rate / 200) + 1e-4f, "the first 5 ms fade in");
        Assert.Equal(("Hum", 1, SoundSynth.Rate, (int)(0.2f * SoundSynth.Rate)), (clip.Name, clip.Channels, clip.Frequency, s.Length));
        Assert.All(new SoundSynth(0.1f, 1).Finish(), v => Assert.Equal(0f, v)); // silence stays silent
    }

    [Fact]
    public void Envelopes_swell_to_their_peak_and_back_and_pluck_rises_then_decays()
    {
        var swell = SoundSynth.Swell(0.5f);
        // The end of the swell is not exactly 0 in float arithmetic, so it is rounded, and adding
        // 0f turns a negative zero left by the rounding into plain 0.
        Assert.Equal((0f, 1f, 0f), (swell(0f), swell(0.5f), MathF.Round(swell(1f), 5) + 0f));
        Assert.True(SoundSynth.Swell(0.25f)(0.25f) > SoundSynth.Swell(0.25f)(0.5f));
        // With the peak in the middle the rise is a quarter sine and the fall a quarter cosine, so
        // 0.25 and 0.75 both lie π/4 into their quarter.
        Assert.Equal(MathF.Sin(0.25f * MathF.PI), swell(0.25f), 5);
        Assert.Equal(MathF.Cos(0.25f * MathF.PI), swell(0.75f), 5);
        var pluck = SoundSynth.Pluck(0.1f, 5f);
        // The attack is a straight line over the first 0.1, and the decay counts from its end: 0.5
        // - 0.1 = 0.4, which gives exp(-2).
        Assert.Equal(0.5f, pluck(0.05f), 4);
        Assert.Equal(1f, pluck(0.1f), 4);
        Assert.Equal(MathF.Exp(-5f * 0.4f), pluck(0.5f), 4);
    }

    [Fact]
    public void Painting_blends_over_and_textures_keep_the_bottom_row_first()
    {
        var c = new PixelCanvas(8, 4)
            .Fill(new Color(0f, 0f, 1f, 1f))
            .Polygon([new Vector2(0, 0), new Vector2(8, 0), new Vector2(8, 2), new Vector2(0, 2)], new Color(1f, 0f, 0f, 0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), c[3, 0]);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), c[3, 3]);

        // Radius 10 covers the whole small canvas, so no soft edge mixes in. Red becomes 0.5 * 1 +
        // 0.5 * 0.2 = 0.6.
        var over = new PixelCanvas(2, 2).Fill(new Color(0.2f, 0.4f, 1f, 1f)).Circle(1, 1, 10, new Color(1f, 0f, 0f, 0.5f));
        Assert.True(over[0, 0].ApproximatelyEquals(new Color(0.6f, 0.2f, 0.5f, 1f), 1e-5f), $"{over[0, 0]}");
        // Over a half-transparent base the alpha is 0.5 + 0.5 * 0.5 = 0.75, and the weighted
        // colours are divided by it: red 0.5 / 0.75 = 2/3, blue 0.25 / 0.75 = 1/3.
        var overHalf = new PixelCanvas(2, 2).Fill(new Color(0f, 0f, 1f, 0.5f)).Circle(1, 1, 10, new Color(1f, 0f, 0f, 0.5f));
        Assert.True(overHalf[0, 0].ApproximatelyEquals(new Color(2f / 3f, 0f, 1f / 3f, 0.75f), 1e-5f), $"{overHalf[0, 0]}");

        var onClear = new PixelCanvas(4, 4).Circle(2, 2, 10, new Color(1f, 1f, 0f, 0.5f)).Circle(2, 2, 10, new Color(1f, 1f, 0f, 0.5f));
        Assert.Equal(0.75f, onClear[1, 1].a, 4);
        Assert.Equal(1f, onClear[1, 1].r, 4); // straight alpha: the colour stays, only coverage adds

        var texture = c.ToTexture("Bands"); // stored in bytes
        Assert.Equal("Bands", texture.Name);
        // 0.5 has no exact byte value, so this pixel is allowed one step of 1/255. The pixel
        // checked next holds only 0 and 1, which bytes keep exactly.
        Assert.True(texture.GetPixel(3, 0).ApproximatelyEquals(c[3, 0], 1f / 255f), $"{texture.GetPixel(3, 0)}");
        Assert.Equal(c[3, 3], texture.GetPixel(3, 3));
    }

    [Fact]
    public void Polygons_fill_inside_their_edges_with_soft_borders()
    {
        var c = new PixelCanvas(40, 40).Polygon([new Vector2(5, 5.5f), new Vector2(35, 5.5f), new Vector2(20, 35)], Color.White);
        Assert.Equal(1f, c[20, 10].a);
        Assert.Equal(1f, c[20, 30].a);
        Assert.Equal(0f, c[8, 30].a);   // beside the left slant
        Assert.Equal(0f, c[32, 30].a);  // beside the right slant
        Assert.Equal(0f, c[20, 38].a);  // above the apex
        Assert.Equal(0f, c[20, 2].a);   // below the base
        // At the centre of row 19 the left slant crosses x = 5 + 15 * 14 / 29.5, about 12.1, which
        // lies within the columns 8 to 15 scanned here.
        Assert.Contains(Enumerable.Range(8, 8), x => c[x, 19].a is > 0.05f and < 0.95f); // the slanted edge is soft, not stepped
        Assert.InRange(c[20, 5].a, 0.4f, 0.6f);                // a pixel the edge halves is half covered
    }

    /// <summary>
    /// Pixels in the second list must be exactly clear, so pick them well away from the soft
    /// border. The name selects the paint call in the test below, so a new row needs a matching arm
    /// there.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], (int X, int Y)[]> Shapes => new()
    {
        // shape, pixels it covers, pixels it leaves (on a 64 × 64 canvas)
        { "circle", [(32, 32), (32, 45), (20, 32)], [(32, 50), (45, 45), (10, 32)] },
        { "ellipse", [(32, 32), (50, 32), (32, 40)], [(32, 46), (56, 32), (48, 44)] },
        { "ring", [(32, 44), (44, 32), (20, 32)], [(32, 32), (32, 52), (36, 36)] },
        { "arc", [(44, 32), (32, 44), (40, 40)], [(20, 32), (32, 20), (24, 24)] },
        { "line", [(10, 10), (32, 32), (54, 54)], [(10, 54), (54, 10), (40, 30)] },
        { "round rect", [(30, 30), (12, 30), (30, 50)], [(10, 10), (54, 54), (32, 60)] },
        { "round rect outline", [(10, 30), (54, 30), (30, 10)], [(32, 32), (3, 30), (30, 60)] },
        { "path", [(10, 10), (30, 10), (30, 40)], [(20, 25), (10, 40), (45, 20)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_outline_and_nothing_beyond(string shape, (int X, int Y)[] covered, (int X, int Y)[] left)
    {
        var c = new PixelCanvas(64, 64);
        var ink = Color.White;
        // The calls paint on c itself and return it for chaining, so the result can be dropped.
        // The arc from 0 to 90 degrees starts at the right and turns upwards, which is why (32,
        // 44) is covered and (32, 20) is not.
        _ = shape switch
        {
            "circle" => c.Circle(32, 32, 14, ink),
            "ellipse" => c.Ellipse(32, 32, 22, 10, ink),
            "ring" => c.Ring(32, 32, 12, 3, ink),
            "arc" => c.Arc(32, 32, 12, 4, 0, 90, ink),
            "line" => c.Line(8, 8, 56, 56, 4, ink),
            "round rect" => c.RoundRect(10, 10, 44, 44, 12, ink),
            "round rect outline" => c.RoundRectOutline(10, 10, 44, 44, 12, 3, ink),
            "path" => c.Path([new Vector2(10, 10), new Vector2(30, 10), new Vector2(30, 40)], 4, ink),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
        foreach (var (x, y) in covered) Assert.True(c[x, y].a > 0.9f, $"{shape} covers ({x}, {y}): {c[x, y]}");
        foreach (var (x, y) in left) Assert.True(c[x, y].a == 0f, $"{shape} leaves ({x}, {y}): {c[x, y]}");
    }

    [Fact]
    public void Gradients_run_bottom_to_top_and_glows_fade_from_the_centre()
    {
        var g = new PixelCanvas(2, 5).Gradient(Color.Black, Color.White);
        Assert.Equal((0f, 0.5f, 1f), (g[1, 0].r, g[1, 2].r, g[1, 4].r));
        // A single row leaves no distance to interpolate over, and it must come out in the bottom
        // colour rather than as a division by zero.
        Assert.Equal(Color.Red, new PixelCanvas(1, 1).Gradient(Color.Red, Color.Blue)[0, 0]);

        var glow = new PixelCanvas(40, 40).Glow(20, 20, 10, Color.White);
        // These pixels lie about 0.7, 3.5 and 7.5 from the centre. The two checked afterwards lie
        // about 11.5 away, beyond the radius of 10, and must be exactly clear.
        Assert.True(glow[19, 19].a > 0.85f && glow[19, 19].a > glow[23, 19].a && glow[23, 19].a > glow[27, 19].a && glow[27, 19].a > 0f);
        Assert.Equal(0f, glow[31, 19].a);
        Assert.Equal(0f, glow[19, 31].a);
    }

    [Fact]
    public void Corner_brackets_paint_the_corners_of_the_frame_and_leave_its_sides_and_middle()
    {
        var c = new PixelCanvas(100, 100).CornerBrackets(10, 10, 80, 80, 20, 4, Color.White);
        // The frame runs from 10 to 90 and the arms are 20 long, so along a side they cover 10 to
        // 30 and 70 to 90: 25 and 75 are painted, 35 and 50 are bare.
        foreach (var (x, y) in new[] { (10, 10), (90, 10), (90, 90), (10, 90), (10, 25), (25, 10), (75, 90), (90, 75), (75, 10), (90, 25), (25, 90), (10, 75) })
            Assert.True(c[x, y].a > 0.9f, $"corner ({x}, {y})");
        foreach (var (x, y) in new[] { (50, 10), (10, 50), (90, 50), (50, 90), (50, 50), (10, 35), (35, 90) })
            Assert.Equal(0f, c[x, y].a);
    }

    [Fact]
    public void A_shadowed_polygon_shows_the_shadow_only_where_the_moved_copy_sticks_out()
    {
        Vector2[] square = [new(10, 10), new(20, 10), new(20, 20), new(10, 20)];
        // The shadow is the square moved to x 15 to 25 and y 5 to 15, so (22, 7) lies only in the
        // shadow and (7, 22), on the opposite side, in neither.
        var c = new PixelCanvas(32, 32).ShadowedPolygon(square, Color.White, new Vector2(5, -5), Color.Black);
        Assert.Equal(Color.White, c[15, 15]);
        Assert.Equal(Color.Black, c[22, 7]);
        Assert.Equal(0f, c[7, 22].a);
        Assert.Equal(new[] { new Vector2(11, 8), new Vector2(21, 8) }, PixelCanvas.Offset(square[..2], new Vector2(1, -2)));
    }

    [Fact]
    public void A_closed_revolution_is_a_closed_outward_facing_surface_with_poles_on_the_axis()
    {
        const int Segments = 16, Rings = 8;
        // An egg: the bottom pole lower than the top is high, so the two poles are told apart.
        static Vector3 Egg(float theta, float phi) =>
            new(MathF.Sin(phi) * MathF.Cos(theta), -1.5f * MathF.Cos(phi) * (phi < MathF.PI / 2 ? 1f : 0.5f), MathF.Sin(phi) * MathF.Sin(theta));
        var b = new MeshBuilder();
        // phi runs from 0 at the bottom pole to π at the top, and theta goes once around. The egg
        // changes its height factor at π/2, where the cosine is 0, so its halves still meet.
        b.AddClosedRevolution(Segments, Rings, Egg);
        var mesh = b.ToMesh("Egg");

        // Each ring holds one vertex more than it has segments, because the seam needs both u = 0
        // and u = 1 at the same place: 9 * 17 = 153.
        Assert.Equal((Rings + 1) * (Segments + 1), mesh.vertices.Length);
        // The six inner bands have two triangles per segment and the two at the poles have one,
        // 192 + 32 = 224. A second triangle at a pole would have no area.
        Assert.Equal(2 * Segments * (Rings - 2) + 2 * Segments, mesh.TriangleCount);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            int ring = i / (Segments + 1);
            Assert.Equal((float)ring / Rings, mesh.uv[i].Y, 5);
            if (ring == 0 || ring == Rings)
                Assert.Equal(Math.Min(i % (Segments + 1) + 0.5f, Segments) / Segments, mesh.uv[i].X, 5); // a pole vertex stands for its whole segment
            else Assert.Equal((float)(i % (Segments + 1)) / Segments, mesh.uv[i].X, 5);
            // The top pole comes from sin(π), which float arithmetic leaves slightly off 0, so it
            // is rounded before comparing; sin(0) at the bottom is exact.
            if (ring == 0) Assert.Equal((new Vector3(0, -1.5f, 0), -Vector3.UnitY), (v[i], mesh.normals[i]));
            else if (ring == Rings) Assert.Equal((new Vector3(0, 0.75f, 0), Vector3.UnitY), (Round(v[i]), mesh.normals[i]));
            else Assert.True(Vector3.Dot(Vector3.Normalize(v[i] with { Y = 0 }), mesh.normals[i]) > 0.2f, $"normal at {v[i]}");
        }
        Assert.Equal(-1.5f, mesh.Bounds.Center.Y - mesh.Bounds.Extents.Y, 4);
        Assert.Equal(0.75f, mesh.Bounds.Center.Y + mesh.Bounds.Extents.Y, 4);
        var t = mesh.triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], bb = v[t[k + 1]], cc = v[t[k + 2]];
            // The origin lies inside the egg, so a face normal that points outwards agrees in
            // direction with the triangle's centre. This makes the sign a check of the vertex
            // order.
            Vector3 face = Vector3.Cross(bb - a, cc - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {k / 3} is degenerate");
            Assert.True(Vector3.Dot(face, (a + bb + cc) / 3f) > 0f, $"triangle {k / 3} faces inwards");
        }
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4), MathF.Round(p.Z, 4) + 0f);

    [Fact]
    public void Experiences_name_their_layers_once_and_cannot_take_a_named_one()
    {
        Layers.Declare(27, "Kit Test Layer");
        // The same pair may be declared again, but a named number takes no other name and a used
        // name no other number. Numbers run from 0 to 31, the bits of a mask.
        Layers.Declare(27, "Kit Test Layer");
        Assert.Equal(27, Layers.NameToLayer("Kit Test Layer"));
        Assert.Equal("Kit Test Layer", Layers.LayerToName(27));
        Assert.Equal(1 << 27, (int)LayerMask.GetMask("Kit Test Layer"));

        Assert.Throws<InvalidOperationException>(() => Layers.Declare(Layers.UI, "Kit Test Other"));
        Assert.Throws<InvalidOperationException>(() => Layers.Declare(28, "Kit Test Layer"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Declare(-1, "Kit Test Negative"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Declare(32, "Kit Test Too High"));
        Assert.Throws<ArgumentException>(() => Layers.Declare(29, ""));
        Assert.Throws<InvalidOperationException>(() => Layers.Declare(29, "Default"));
        // Layer 28 must still be unnamed, as the rejected declaration above may leave nothing
        // behind. Looking up the empty name gives -1, not the first unnamed layer.
        Assert.Equal(("", "", ""), (Layers.LayerToName(28), Layers.LayerToName(32), Layers.LayerToName(-1)));
        Assert.Equal(-1, Layers.NameToLayer(""));
        string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Room", "User", "", "OffscreenOnly", "NoCapture"];
        for (int layer = 0; layer < builtIn.Length; layer++)
            if (layer != 10) Assert.Equal(builtIn[layer], Layers.LayerToName(layer)); // 10 is a project layer some tests declare
    }
}
