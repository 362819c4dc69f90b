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

    [Fact]
    public void Stroke_bounds_follow_the_block_mapping_and_a_blank_or_transparent_pattern_cuts_nothing()
    {
        var area = new Vector4(0.3f, 0.2f, 0.05f, 0);
        // A stroke over the block's left half, bottom quarter.
        Assert.True(CarveMapping.TryStrokeBounds(Pattern(100, 40, 0, 0, 49, 9), area, out var min, out var max));
        Assert.Equal(-0.3f - 0.006f, min.X, 3);
        Assert.Equal(0f + 0.006f, max.X, 3);
        Assert.Equal(-0.15f - 0.01f, min.Y, 3);
        Assert.Equal(-0.15f + 0.1f + 0.01f, max.Y, 3);

        Assert.False(CarveMapping.TryStrokeBounds(Pattern(100, 40, -1, -1, -1, -1), area, out _, out _));
        var clear = new Texture2D(300, 80);
        clear.Fill(new Color32(0, 0, 0, 0)); // transparent black is padding, not a stroke
        Assert.False(CarveMapping.TryStrokeBounds(clear, area, out _, out _));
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
        var wall = MeshOf(layers.innerCut!)!;
        Assert.True(wall.TriangleCount > cut.TriangleCount, "the wall reaches further than the skin's cut");
        for (int i = 0; i < drawer.pumpkinThicknessMeshes.Count; i++)
            Assert.Same(CarvedLayers.CarriesWall(i) ? wall : null, MeshOf(drawer.pumpkinThicknessMeshes[i])!.TriangleCount == 0 ? null : MeshOf(drawer.pumpkinThicknessMeshes[i]));
        Assert.Equal(4, drawer.pumpkinThicknessMeshes.Count(s => MeshOf(s)!.TriangleCount > 0));

        // The same texture object carved again with nothing on it: back to uncut.
        var pattern = (Texture2D)PumpkinStage.Drawing(drawer.PumpkinBaseMesh!)!;
        pattern.Fill(new Color32(255, 255, 255, 255));
        pattern.Apply();
        stage.Host.Step();
        Assert.Same(body, MeshOf(drawer.PumpkinBaseMesh!));
        Assert.Equal(0, MeshOf(layers.skinCut!)!.TriangleCount);
        Assert.Equal(0, MeshOf(drawer.pumpkinInnerMesh!)!.TriangleCount);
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

        // The inner body culls its outward faces away from the cuts; where a cut reaches, both draw.
        Assert.Equal(1f, drawer.pumpkinInnerMesh!.sharedMaterial!.GetFloat("_Cull"));
        Assert.Equal(0f, layers.innerCut!.sharedMaterial!.GetFloat("_Cull"));
        Assert.Equal(0.5f, drawer.pumpkinThicknessMeshes[0].sharedMaterial!.GetFloat("_Cutoff"));

        // Outer layers draw first whatever their bounds (the depth test then spares the inner
        // ones' hidden pixels), and every layer stays opaque.
        int[] queues =
        [
            skin.RenderQueue, skinCut.RenderQueue,
            drawer.pumpkinThicknessMeshes[1].sharedMaterial!.RenderQueue,
            drawer.pumpkinInnerMesh.sharedMaterial!.RenderQueue, layers.innerCut.sharedMaterial!.RenderQueue,
        ];
        Assert.True(queues[0] == queues[1] && queues[1] < queues[2] && queues[2] < queues[3] && queues[3] == queues[4], string.Join(", ", queues));
        Assert.All(queues, q => Assert.InRange(q, Material.GeometryQueue, Material.AlphaTestQueue - 1));
    }
}
