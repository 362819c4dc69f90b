using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Content;

public sealed class ContentKitTests
{
    [Fact]
    public void Synthesised_sounds_are_the_same_for_a_seed_reach_the_peak_and_start_and_end_silent()
    {
        static float[] Make(int seed) => new SoundSynth(0.2f, seed)
            .Tone(0f, 0.2f, 300f, 600f, 1f, SoundSynth.Pluck())
            .Noise(0.05f, 0.1f, 0.1f, 0.4f, 0.5f, SoundSynth.Swell())
            .Finish(0.6f);

        var a = Make(3);
        Assert.Equal(a, Make(3));
        Assert.NotEqual(a, Make(4));
        Assert.Equal((int)(0.2f * SoundSynth.Rate), a.Length);
        Assert.InRange(a.Max(MathF.Abs), 0.5f, 0.6f); // the peak, less the fade-in over the first few milliseconds
        Assert.Equal(0f, a[0]);
        Assert.Equal(0f, a[^1]);

        var clip = new SoundSynth(0.1f, 1).Tone(0f, 0.1f, 440f, 440f, 1f, SoundSynth.Pluck()).ToClip("Beep", 0.5f);
        Assert.Equal(("Beep", 1, SoundSynth.Rate), (clip.Name, clip.Channels, clip.Frequency));
    }

    [Fact]
    public void Corner_brackets_paint_the_corners_of_the_frame_and_leave_its_sides_and_middle()
    {
        var c = new PixelCanvas(100, 100).CornerBrackets(10, 10, 80, 80, 20, 4, Color.White);
        foreach (var (x, y) in new[] { (10, 10), (90, 10), (90, 90), (10, 90), (10, 25), (25, 90) })
            Assert.True(c[x, y].a > 0.9f, $"corner ({x}, {y})");
        foreach (var (x, y) in new[] { (50, 10), (10, 50), (90, 50), (50, 90), (50, 50) })
            Assert.Equal(0f, c[x, y].a);
    }

    [Fact]
    public void A_closed_revolution_has_its_poles_on_the_axis_and_normals_pointing_out()
    {
        var b = new MeshBuilder();
        b.AddClosedRevolution(16, 8, (theta, phi) => new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
        var mesh = b.ToMesh("Ball");
        Assert.Equal(9 * 17, mesh.vertices.Length);
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var p = mesh.vertices[i];
            if (MathF.Abs(MathF.Abs(p.Y) - 1f) < 1e-5f) Assert.True(new Vector2(p.X, p.Z).Length() < 1e-5f, $"pole vertex {p}");
            else Assert.True(Vector3.Dot(Vector3.Normalize(p), mesh.normals[i]) > 0.99f, $"normal at {p}");
        }
    }

    [Fact]
    public void Experiences_name_their_layers_once_and_cannot_take_a_named_one()
    {
        Layers.Declare(27, "Kit Test Layer");
        Layers.Declare(27, "Kit Test Layer");
        Assert.Equal(27, Layers.NameToLayer("Kit Test Layer"));
        Assert.Equal("Kit Test Layer", Layers.LayerToName(27));
        Assert.Throws<InvalidOperationException>(() => Layers.Declare(Layers.UI, "Kit Test Other"));
        Assert.Throws<InvalidOperationException>(() => Layers.Declare(28, "Kit Test Layer"));
        Assert.Equal("", Layers.LayerToName(28));
    }
}
