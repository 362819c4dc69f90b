using System.Numerics;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class CarvedLayersTests
{
    /// <summary>A 3w × 2h pattern, transparent round the block, with one black stroke at the given texels of the block.</summary>
    private static Texture2D Pattern(int w, int h, int x0, int y0, int x1, int y1)
    {
        var t = new Texture2D(3 * w, 2 * h);
        t.Fill(new Color32(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(w + x, h / 2 + y, x >= x0 && x <= x1 && y >= y0 && y <= y1 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    private static Mesh? MeshOf(MeshRenderer renderer) => renderer.GetComponent<MeshFilter>()!.mesh;

    [Theory]
    // A stroke over the block's left half, bottom quarter, mapped over x −0.3…0 and y −0.15…−0.05 (one texel is 0.006 by 0.01).
    [InlineData(-0.29f, -0.14f, -0.28f, -0.13f, true)]   // inside
    [InlineData(-0.5f, -0.5f, -0.299f, -0.149f, true)]   // reaching its corner
    [InlineData(0.004f, -0.1f, 0.1f, 0f, true)]          // the texel next to it (filtering)
    [InlineData(0.02f, -0.1f, 0.1f, 0f, false)]          // beyond that, to the right
    [InlineData(-0.2f, -0.02f, -0.1f, 0.1f, false)]      // above
    [InlineData(-0.5f, -0.5f, -0.32f, -0.17f, false)]    // off the block's corner
    [InlineData(-0.2f, -0.5f, -0.1f, -0.17f, false)]     // below
    [InlineData(-0.2f, -0.5f, -0.1f, -0.155f, true)]     // below, up to the texel next to it
    public void A_stroke_map_finds_strokes_in_a_rectangle_of_the_front_as_the_shader_maps_them(float x0, float y0, float x1, float y1, bool expected)
    {
        var area = new Vector4(0.3f, 0.2f, 0.05f, 0);
        var map = StrokeMap.Of(Pattern(100, 40, 0, 0, 49, 9), area)!;
        Assert.Equal(expected, map.Any(new Vector2(x0, y0), new Vector2(x1, y1)));
    }

    [Theory]
    [InlineData(0, 0, 0, 64, true)]
    [InlineData(0, 0, 0, 63, false)]       // too transparent
    [InlineData(127, 127, 127, 255, true)]
    [InlineData(128, 128, 128, 255, false)] // too light
    [InlineData(0, 0, 255, 255, true)]      // dark blue: luminance 29
    [InlineData(0, 255, 0, 255, false)]     // green: luminance 149
    public void A_stroke_is_an_opaque_enough_dark_pixel(byte r, byte g, byte b, byte a, bool stroke) =>
        Assert.Equal(stroke, CarveMapping.IsStroke(new Color32(r, g, b, a)));

    [Fact]
    public void A_split_reaches_the_triangles_on_the_front_whose_bounds_meet_a_stroke_within_the_margin()
    {
        var area = new Vector4(0.3f, 0.2f, 0.05f, 0);
        // The stroke covers x −0.3…0, y −0.15…−0.05 (see above).
        var strokes = StrokeMap.Of(Pattern(100, 40, 0, 0, 49, 9), area)!;
        Vector3[] vertices =
        [
            new(-0.4f, -0.2f, -0.1f), new(0.1f, -0.2f, -0.1f), new(-0.15f, 0.3f, -0.1f),  // over the stroke, no corner on it
            new(0.2f, 0.1f, -0.1f), new(0.3f, 0.1f, -0.1f), new(0.25f, 0.2f, -0.1f),      // beside it, 0.2 away
            new(-0.2f, -0.1f, 0.5f), new(-0.1f, -0.1f, 0.5f), new(-0.15f, -0.08f, 0.5f),  // behind it, on the back
            new(-0.2f, -0.1f, 0.5f), new(-0.1f, -0.1f, 0.5f), new(-0.15f, -0.08f, 0f),    // one corner on the front
        ];
        var body = new Mesh { vertices = vertices, normals = vertices, uv = new Vector2[vertices.Length], triangles = Enumerable.Range(0, vertices.Length).ToArray() };

        var (reach, rest) = CarveMapping.Split(body, strokes, 0f, "test");
        Assert.Equal([vertices[0], vertices[1], vertices[2], vertices[9], vertices[10], vertices[11]], reach.vertices);
        Assert.Equal(2, rest.TriangleCount);
        // With a margin past the gap the triangle beside it is reached too.
        Assert.Equal(3, CarveMapping.Split(body, strokes, 0.25f, "test").Reachable.TriangleCount);
    }

    [Fact]
    public void A_blank_or_transparent_pattern_has_no_strokes()
    {
        var area = new Vector4(0.3f, 0.2f, 0.05f, 0);
        Assert.Null(StrokeMap.Of(Pattern(100, 40, -1, -1, -1, -1), area));
        var clear = new Texture2D(300, 80);
        clear.Fill(new Color32(0, 0, 0, 0)); // transparent black is padding, not a stroke
        Assert.Null(StrokeMap.Of(clear, area));
    }

    [Fact]
    public void A_drawing_splits_each_layer_into_what_a_cut_reaches_and_the_rest_with_every_second_shell_carrying_the_wall()
    {
        using var stage = new PumpkinStage();
        var drawer = stage.Drawer;
        var body = MeshOf(drawer.PumpkinBaseMesh!)!;
        var layers = stage.Parts.Model.GetComponent<CarvedLayers>()!;

        // No drawing yet: nothing is cut, so only the skin draws.
        Assert.Same(body, MeshOf(drawer.PumpkinBaseMesh!));
        Assert.Equal(0, MeshOf(drawer.pumpkinInnerMesh!)!.TriangleCount);
        Assert.Equal(0, MeshOf(layers.skinCut!)!.TriangleCount);
        Assert.All(drawer.pumpkinThicknessMeshes, s => Assert.Equal(0, MeshOf(s)!.TriangleCount));

        drawer.UpdateDrawing(Pattern(60, 40, 10, 20, 20, 30));
        stage.Host.Step();

        var rest = MeshOf(drawer.PumpkinBaseMesh!)!;
        var cut = MeshOf(layers.skinCut!)!;
        Assert.Equal(body.TriangleCount, rest.TriangleCount + cut.TriangleCount);
        Assert.InRange(cut.TriangleCount, 1, body.TriangleCount / 10);
        // The reachable part lies on the front (−z), round the stroke on the left of the block.
        Assert.True(cut.Bounds.Max.Z < 0f && cut.Bounds.Center.X < 0f, $"cut part {cut.Bounds.Center} ± {cut.Bounds.Extents}");

        // Under the skin: the coarser body, split the same way; the wall's band round the cut never cuts.
        var under = layers.innerBody!;
        Assert.True(under.TriangleCount < body.TriangleCount);
        var innerRest = MeshOf(drawer.pumpkinInnerMesh!)!;
        var innerCut = MeshOf(layers.innerCut!)!;
        Assert.Equal(under.TriangleCount, innerRest.TriangleCount + innerCut.TriangleCount);
        Assert.True(innerCut.TriangleCount > 0 && innerCut.Bounds.Max.Z < 0f);
        var band = MeshOf(drawer.pumpkinThicknessMeshes[1])!;
        Assert.True(band.TriangleCount > innerCut.TriangleCount, "the wall reaches further than the cut");
        var strokes = StrokeMap.Of(PumpkinStage.Drawing(drawer.PumpkinBaseMesh!) as Texture2D ?? throw new InvalidOperationException(), PumpkinMaterials.CarveArea)!;
        for (int t = 0; t < band.triangles.Length; t += 3)
        {
            var corners = new[] { band.vertices[band.triangles[t]], band.vertices[band.triangles[t + 1]], band.vertices[band.triangles[t + 2]] };
            var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
            var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
            Assert.False(strokes.Any(min, max), $"the band's triangle {t / 3} has a stroke on it, so it would need to cut");
        }
        for (int i = 0; i < drawer.pumpkinThicknessMeshes.Count; i++)
        {
            bool carries = CarvedLayers.CarriesWall(i);
            Assert.Same(carries ? band : null, MeshOf(drawer.pumpkinThicknessMeshes[i])!.TriangleCount == 0 ? null : MeshOf(drawer.pumpkinThicknessMeshes[i]));
            Assert.Same(carries ? innerCut : null, layers.shellCuts[i] is { } shellCut ? MeshOf(shellCut) : null);
        }
        Assert.Equal(4, drawer.pumpkinThicknessMeshes.Count(s => MeshOf(s)!.TriangleCount > 0));

        // The same texture object carved again with nothing on it: back to uncut.
        var pattern = (Texture2D)PumpkinStage.Drawing(drawer.PumpkinBaseMesh!)!;
        pattern.Fill(new Color32(255, 255, 255, 255));
        pattern.Apply();
        stage.Host.Step();
        Assert.Same(body, MeshOf(drawer.PumpkinBaseMesh!));
        Assert.Equal(0, MeshOf(layers.skinCut!)!.TriangleCount);
        Assert.Equal(0, MeshOf(drawer.pumpkinInnerMesh!)!.TriangleCount);
        Assert.Equal(0, MeshOf(layers.innerCut!)!.TriangleCount);
        Assert.All(layers.shellCuts.OfType<MeshRenderer>(), c => Assert.Equal(0, MeshOf(c)!.TriangleCount));
    }

    [Fact]
    public void The_cutting_copies_follow_the_layers_materials()
    {
        using var stage = new PumpkinStage();
        var drawer = stage.Drawer;
        var layers = stage.Parts.Model.GetComponent<CarvedLayers>()!;
        drawer.UpdateDrawing(Pattern(60, 40, 10, 20, 20, 30));
        stage.Parts.Selection.ExteriorStyleChange(1);
        stage.Host.Step();

        var skin = drawer.PumpkinBaseMesh!.sharedMaterial!;
        var skinCut = layers.skinCut!.sharedMaterial!;
        Assert.NotSame(skin, skinCut);
        Assert.Equal(skin.color, skinCut.color);
        Assert.Same(PumpkinStage.Drawing(drawer.PumpkinBaseMesh!), skinCut.GetTexture(PumpkinDrawer.IllustrationTextureProperty));
        Assert.Equal(0.5f, skinCut.GetFloat("_Cutoff"));
        Assert.False(skin.HasProperty("_Cutoff"));

        // A change to the same material, to the renderer's visibility or layer follows too.
        skin.SetColor(Material.ColorProperty, Color.Green);
        drawer.pumpkinThicknessMeshes[1].sharedMaterial!.SetColor(Material.ColorProperty, Color.Blue);
        drawer.PumpkinBaseMesh!.Enabled = false;
        drawer.PumpkinBaseMesh.Node.Layer = 3;
        stage.Host.Step();
        Assert.Equal(Color.Green, layers.skinCut!.sharedMaterial!.color);
        Assert.Equal(Color.Blue, layers.shellCuts[1]!.sharedMaterial!.color);
        Assert.False(layers.skinCut.Enabled);
        Assert.Equal(3, layers.skinCut.Node.Layer);
        skinCut = layers.skinCut.sharedMaterial!;
        drawer.PumpkinBaseMesh.Enabled = true;
        stage.Host.Step();
        Assert.True(layers.skinCut.Enabled);
        Assert.Same(skinCut, layers.skinCut.sharedMaterial); // nothing changed: no new copy

        // The inner body culls its outward faces away from the cuts; where a cut reaches, both draw.
        Assert.Equal(1f, drawer.pumpkinInnerMesh!.sharedMaterial!.GetFloat("_Cull"));
        Assert.Equal(0f, layers.innerCut!.sharedMaterial!.GetFloat("_Cull"));
        // A shell cuts only in its reachable part.
        Assert.False(drawer.pumpkinThicknessMeshes[1].sharedMaterial!.HasProperty("_Cutoff"));
        Assert.Equal(0.5f, layers.shellCuts[1]!.sharedMaterial!.GetFloat("_Cutoff"));
        Assert.Equal(drawer.pumpkinThicknessMeshes[1].sharedMaterial!.color, layers.shellCuts[1]!.sharedMaterial!.color);

        // Outer layers draw first whatever their bounds (the depth test then spares the inner
        // ones' hidden pixels), and every layer stays opaque.
        int[] queues =
        [
            skin.RenderQueue, skinCut.RenderQueue,
            drawer.pumpkinThicknessMeshes[1].sharedMaterial!.RenderQueue, layers.shellCuts[1]!.sharedMaterial!.RenderQueue,
            drawer.pumpkinInnerMesh.sharedMaterial!.RenderQueue, layers.innerCut.sharedMaterial!.RenderQueue,
        ];
        Assert.True(queues[0] == queues[1] && queues[1] < queues[2] && queues[2] == queues[3] && queues[3] < queues[4] && queues[4] == queues[5], string.Join(", ", queues));
        Assert.All(queues, q => Assert.InRange(q, Material.GeometryQueue, Material.AlphaTestQueue - 1));
    }
}
