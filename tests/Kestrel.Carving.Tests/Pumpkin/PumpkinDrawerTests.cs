/*
 * Checks how PumpkinDrawer builds the shells inside the pumpkin body and hands materials and
 * drawings to its renderers. Several tests use a PumpkinStage, which builds the content pumpkin
 * and, unless told otherwise, runs one frame so that start-up work is done. Two others put
 * together a bare model on a HeadlessHost to choose which of the drawer's fields are set. Style
 * choices go in through the stage's Selection, and the outcome is read from each renderer's
 * sharedMaterial.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class PumpkinDrawerTests
{
    [Fact]
    public void A_unit_body_gets_nine_wall_shells_and_an_inner_body_all_copies_of_it()
    {
        // As the drawer makes them, before the carved layers are split by a drawing.
        using var stage = new PumpkinStage(start: false);
        // No frame has run here, so the shells and the material map must already exist once the
        // scene has been built.
        var drawer = stage.Drawer;

        Assert.Equal(PumpkinDrawer.ThicknessGroupName, drawer.thicknessGrp!.Name);
        Assert.Same(drawer.root, drawer.thicknessGrp.Parent);
        // Each shell is 0.008 smaller than the one before: the first is 1 − 0.008 = 0.992, the
        // ninth 1 − 9 × 0.008 = 0.928. The inner body takes the tenth step, 0.92, so nothing
        // overlaps.
        float[] expected = [0.992f, 0.984f, 0.976f, 0.968f, 0.96f, 0.952f, 0.944f, 0.936f, 0.928f];
        Assert.Equal(expected.Length, drawer.pumpkinThicknessMeshes.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], drawer.pumpkinThicknessMeshes[i].Node.LocalScale.X, 4);
        Assert.Equal(0.92f, drawer.pumpkinInnerMesh!.Node.LocalScale.X, 4);

        var baseNode = drawer.PumpkinBaseMesh!.Node;
        // Append only extends this enumeration; the drawer's own list keeps its nine entries.
        foreach (var layer in drawer.pumpkinThicknessMeshes.Append(drawer.pumpkinInnerMesh))
        {
            Assert.Same(drawer.thicknessGrp, layer.Node.Parent);
            // The mesh is shared, not copied, and position and rotation match the body, so scale
            // is what sets a shell apart.
            Assert.Same(drawer.PumpkinBaseMesh.Mesh, layer.Mesh);
            Assert.Equal(baseNode.LocalPosition, layer.Node.LocalPosition);
            Assert.Equal(baseNode.LocalRotation, layer.Node.LocalRotation);
        }
        // The map must hold the very list the drawer keeps, not an equal copy; the other entries
        // are compared by content.
        Assert.Same(drawer.pumpkinThicknessMeshes, drawer.customizationTypeMaterialMap[CustomizationType.Thickness]);
        Assert.Equal([drawer.pumpkinInnerMesh], drawer.customizationTypeMaterialMap[CustomizationType.Interior]);
        Assert.Equal([drawer.stemMesh!], drawer.customizationTypeMaterialMap[CustomizationType.Stem]);
        Assert.Equal([drawer.PumpkinBaseMesh], drawer.customizationTypeMaterialMap[CustomizationType.Exterior]);
    }

    [Fact]
    public void Default_materials_arrive_at_start_with_the_platform_flag_and_no_drawing()
    {
        using var stage = new PumpkinStage();
        var handler = stage.Handler;
        var drawer = stage.Drawer;

        Assert.Same(handler.exteriorStyle.defaultOuterMat, drawer.PumpkinBaseMesh!.sharedMaterial);
        Assert.Same(handler.stemStyle.defaultStemMat, drawer.stemMesh!.sharedMaterial);
        Assert.Same(handler.interiorStyle.defaultInnerMat, drawer.pumpkinInnerMesh!.sharedMaterial);
        // All nine shells share one default material instance, so a value set on that material
        // shows on each of them.
        Assert.All(drawer.pumpkinThicknessMeshes, r => Assert.Same(handler.thicknessStyle.defaultThicknessMat, r.sharedMaterial));
        // Flattening the map covers the stem, body, inner body and shells in one pass; the flag
        // must be 1 on every one, even though no drawing has been made.
        foreach (var renderer in drawer.customizationTypeMaterialMap.Values.SelectMany(r => r))
        {
            Assert.Equal(1f, renderer.sharedMaterial!.GetFloat(PumpkinDrawer.PlatformProperty));
            Assert.Null(PumpkinStage.Drawing(renderer));
        }
    }

    [Fact]
    public void A_drawing_reaches_every_carved_layer_but_not_the_stem_and_later_materials_carry_it_at_once()
    {
        using var stage = new PumpkinStage();
        var drawer = stage.Drawer;
        // A change before the first carving: the new material has no drawing yet.
        stage.Parts.Selection.ExteriorStyleChange(1);
        Assert.Null(PumpkinStage.Drawing(drawer.PumpkinBaseMesh!));

        var drawing = new Texture2D(30, 20);
        // The drawing is put on the materials now in use, and the drawer must also remember it for
        // materials that arrive later.
        drawer.UpdateDrawing(drawing);

        Assert.Same(drawing, PumpkinStage.Drawing(drawer.PumpkinBaseMesh!));
        Assert.Same(drawing, PumpkinStage.Drawing(drawer.pumpkinInnerMesh!));
        Assert.All(drawer.pumpkinThicknessMeshes, r => Assert.Same(drawing, PumpkinStage.Drawing(r)));
        Assert.Null(PumpkinStage.Drawing(drawer.stemMesh!));

        // Any material signalled afterwards, the stem's included, comes with the drawing and the flag.
        stage.Parts.Selection.ExteriorStyleChange(2);
        stage.Parts.Selection.InteriorStyleChange(0);
        // The stem had no drawing after UpdateDrawing; it has one now because the exterior change
        // gave it a new material, and new materials are handed the remembered drawing.
        foreach (var renderer in new[] { drawer.PumpkinBaseMesh!, drawer.stemMesh!, drawer.pumpkinInnerMesh!, drawer.pumpkinThicknessMeshes[0] })
        {
            Assert.Same(drawing, PumpkinStage.Drawing(renderer));
            Assert.Equal(1f, renderer.sharedMaterial!.GetFloat(PumpkinDrawer.PlatformProperty));
        }
        // An exterior choice moves the stem along with the body: choice 2 selects
        // stemMaterials[2].
        Assert.Same(stage.Handler.stemStyle.stemMaterials[2], drawer.stemMesh!.sharedMaterial);
    }

    [Fact]
    public void The_layers_are_named_in_order_and_drawn_on_the_body_layer_and_a_missing_stem_takes_no_material()
    {
        using var host = new HeadlessHost();
        PumpkinDrawer drawer = null!;
        host.LoadMainScene("Main", _ =>
        {
            var model = new Node("Model");
            // Layer 5 lets the test tell a copied layer from one left at its default.
            var body = new Node("Body", model) { Layer = 5 };
            var renderer = body.AddComponent<MeshRenderer>();
            // Body renderer and root are set in the callback, while stemMesh is left unset on
            // purpose.
            drawer = model.AddComponent<PumpkinDrawer>(d => { d.PumpkinBaseMesh = renderer; d.root = model; });
        });
        host.Step();

        Assert.Equal(5, drawer.thicknessGrp!.Layer);
        // Names count from 1, so list index 0 is "Body 1" and index 8 is "Body 9".
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"Body {i}"), drawer.pumpkinThicknessMeshes.Select(r => r.Node.Name));
        Assert.Equal("Body Inner", drawer.pumpkinInnerMesh!.Node.Name);
        // The stem type still has an entry with an empty list; a missing key would throw at this
        // lookup.
        Assert.Empty(drawer.customizationTypeMaterialMap[CustomizationType.Stem]);
        var material = new Material("Stem");
        // With no stem renderer, both ways of handing over a material must pass without an
        // exception or a logged error.
        drawer.InitPumpkinMat(CustomizationType.Stem, material);
        drawer.UpdateMaterial(CustomizationType.Stem, material);
        // No material clears the renderers; a type the drawer does not paint is ignored.
        drawer.InitPumpkinMat(CustomizationType.Exterior, null);
        Assert.Null(drawer.PumpkinBaseMesh!.sharedMaterial);
        drawer.InitPumpkinMat(CustomizationType.HeadAccessory, material);
        // Covers all the calls above, including the null material and the unpainted type.
        Assert.Empty(host.LogSink.Errors);
    }

    [Fact]
    public void A_drawer_without_a_root_reports_it_and_builds_no_layers()
    {
        using var host = new HeadlessHost();
        PumpkinDrawer drawer = null!;
        host.LoadMainScene("Main", _ =>
        {
            var model = new Node("Model");
            var renderer = new Node("Body", model).AddComponent<MeshRenderer>();
            // The body renderer is given but root is not, so only the missing root can cause the
            // report.
            drawer = model.AddComponent<PumpkinDrawer>(d => d.PumpkinBaseMesh = renderer);
        });
        host.Step();
        Assert.Contains("PumpkinDrawer::ERROR: PumpkinBaseMesh and root must be set to build the thickness", host.LogSink.Errors);
        Assert.Null(drawer.thicknessGrp);
        // The list is empty rather than null, so code that loops over the shells still works on a
        // drawer that failed to build.
        Assert.Empty(drawer.pumpkinThicknessMeshes);
    }

    [Fact]
    public void A_removed_drawer_no_longer_follows_material_choices()
    {
        using var stage = new PumpkinStage();
        var drawer = stage.Drawer;
        // The reference is kept so the last check can tell "unchanged" from "replaced by an equal
        // material".
        var before = drawer.PumpkinBaseMesh!.sharedMaterial;
        EngineObject.Destroy(drawer);
        // A frame runs between the removal and the next choice, so the test says nothing about a
        // choice made in the same frame.
        stage.Host.Step();
        stage.Parts.Selection.ExteriorStyleChange(1);
        Assert.Same(before, drawer.PumpkinBaseMesh!.sharedMaterial);
    }
}
