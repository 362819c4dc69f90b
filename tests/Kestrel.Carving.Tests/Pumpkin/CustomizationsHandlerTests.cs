/*
 * Checks how choices made through the selection end up on the pumpkin: which material a mesh gets,
 * which accessory is visible, and which signals the handler sends. Styles with a material raise
 * onMaterialCustomizationChange, while accessories are ready-made objects switched on and off. The
 * tests never pick a wall directly: its material is derived from the interior worn, else from the
 * exterior, else it is the default, and it is signalled after the part it follows.
 */
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class CustomizationsHandlerTests
{
    /// <summary>
    /// Looks up a thickness by its place in the handler's array; the catalog's MatchingThickness
    /// gives that index. The tests compare by reference, so an equal copy would not do.
    /// </summary>
    private static Material? Thickness(PumpkinStage stage, int index) => stage.Handler.thicknessStyle.thicknessMaterials[index];

    private static Material? WallOf(PumpkinStage stage) => stage.Drawer.pumpkinThicknessMeshes[0].sharedMaterial;

    [Fact]
    public void The_wall_follows_the_interior_over_the_exterior_and_falls_back_to_the_default()
    {
        using var stage = new PumpkinStage();
        var ui = stage.Parts.Selection;
        int exteriorMatch = PumpkinCatalog.Exteriors[2].MatchingThickness;
        int interiorMatch = PumpkinCatalog.Interiors[1].MatchingThickness;
        // Guards the catalog data: with equal matches the checks below could not tell whether the
        // interior or the exterior decided the wall.
        Assert.NotEqual(exteriorMatch, interiorMatch);

        ui.ExteriorStyleChange(2);
        Assert.Same(Thickness(stage, exteriorMatch), WallOf(stage));
        ui.InteriorStyleChange(1);
        Assert.Same(Thickness(stage, interiorMatch), WallOf(stage));
        ui.ExteriorStyleChange(0); // the interior still wins
        Assert.Same(Thickness(stage, interiorMatch), WallOf(stage));
        ui.InteriorStyleRemove();
        // The exterior picked while the interior held the wall was remembered and takes over now.
        Assert.Same(Thickness(stage, PumpkinCatalog.Exteriors[0].MatchingThickness), WallOf(stage));
        ui.ExteriorStyleRemove();
        Assert.Same(stage.Handler.thicknessStyle.defaultThicknessMat, WallOf(stage));
        Assert.Same(stage.Handler.exteriorStyle.defaultOuterMat, stage.Drawer.PumpkinBaseMesh!.sharedMaterial);
        Assert.Equal(0, stage.Handler.exteriorStyle.currentExteriorStyle); // removal keeps the index
    }

    [Fact]
    public void One_exterior_choice_signals_exterior_then_thickness_then_stem()
    {
        using var stage = new PumpkinStage();
        var signals = new List<(CustomizationType, Material?)>();
        stage.Handler.onMaterialCustomizationChange.AddListener((t, m) => signals.Add((t, m)));

        stage.Parts.Selection.ExteriorStyleChange(3);

        var h = stage.Handler;
        // Choice 3 also sets stem 3, while the wall goes through the catalog's match. Comparing
        // whole lists makes an extra, missing or reordered signal fail.
        Assert.Equal(
        [
            (CustomizationType.Exterior, h.exteriorStyle.exteriorStyleObjs[3].exteriorMaterial),
            (CustomizationType.Thickness, Thickness(stage, PumpkinCatalog.Exteriors[3].MatchingThickness)),
            (CustomizationType.Stem, h.stemStyle.stemMaterials[3]),
        ], signals);
    }

    [Fact]
    public void Out_of_range_styles_change_nothing_but_still_signal_the_current_material()
    {
        using var stage = new PumpkinStage();
        var h = stage.Handler;
        // Made before the listener is added, so its own signals stay out of the list. It also sets
        // the stem to 1, the value the bad index must leave alone.
        stage.Parts.Selection.ExteriorStyleChange(1);
        var signals = new List<(CustomizationType, Material?)>();
        h.onMaterialCustomizationChange.AddListener((t, m) => signals.Add((t, m)));

        h.ChangeCustomization(CustomizationType.Stem, 99);
        h.ChangeCustomization(CustomizationType.HeadAccessory, -1);

        // A listener can thus be told of a material that was already in place. The bad accessory
        // index sends nothing, which leaves a single entry.
        Assert.Equal([(CustomizationType.Stem, h.stemStyle.stemMaterials[1])], signals);
        Assert.Equal(1, h.stemStyle.currentStemStyle);
        Assert.All(h.headAccessories.accessoryInstances, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void Accessories_show_one_at_a_time_and_removal_hides_them_keeping_the_index()
    {
        using var stage = new PumpkinStage();
        var head = stage.Handler.headAccessories;
        Assert.Equal(PumpkinCatalog.HeadAccessories.Length, head.accessoriesCount);
        Assert.All(head.accessoryInstances, n => Assert.Same(head.container, n.Parent));

        stage.Parts.Selection.HeadAccessoryChange(2);
        // The literal lists assume four entries in the catalog; another head accessory or interior
        // needs one more value in them.
        Assert.Equal([false, false, true, false], head.accessoryInstances.Select(n => n.ActiveSelf));
        stage.Parts.Selection.HeadAccessoryChange(0);
        Assert.Equal([true, false, false, false], head.accessoryInstances.Select(n => n.ActiveSelf));
        stage.Parts.Selection.HeadAccessoryRemove();
        Assert.All(head.accessoryInstances, n => Assert.False(n.ActiveSelf));
        Assert.Equal(0, head.CurrentAccessory);

        stage.Parts.Selection.InteriorStyleChange(3);
        var interior = stage.Handler.interiorStyle;
        Assert.Equal([false, false, false, true], interior.innerObjInstances.Select(n => n!.ActiveSelf));
    }

    [Fact]
    public void Remove_all_strips_everything_in_order_and_the_wall_falls_back_through_the_match()
    {
        using var stage = new PumpkinStage();
        var h = stage.Handler;
        var ui = stage.Parts.Selection;
        ui.BodyAccessoryChange(1);
        ui.HeadAccessoryChange(1);
        ui.TrailAccessoryChange(1);
        ui.ExteriorStyleChange(2);
        ui.InteriorStyleChange(0);
        var signals = new List<(CustomizationType, Material?)>();
        h.onMaterialCustomizationChange.AddListener((t, m) => signals.Add((t, m)));

        h.RemoveAllCustomization();

        // The stem goes first here, though choosing an exterior signals it last. The two wall
        // signals come from taking the exterior off before the interior; the other way round, the
        // first would carry the match of exterior 2. The three accessories add no entry, so they
        // are checked by visibility below.
        Assert.Equal(
        [
            (CustomizationType.Stem, h.stemStyle.defaultStemMat),
            (CustomizationType.Exterior, h.exteriorStyle.defaultOuterMat),
            (CustomizationType.Thickness, Thickness(stage, PumpkinCatalog.Interiors[0].MatchingThickness)), // the interior still holds the wall
            (CustomizationType.Interior, h.interiorStyle.defaultInnerMat),
            (CustomizationType.Thickness, h.thicknessStyle.defaultThicknessMat),
        ], signals);
        foreach (var accessories in new[] { h.bodyAccessories, h.headAccessories, h.trailAccessories })
            Assert.All(accessories.accessoryInstances, n => Assert.False(n.ActiveSelf));
        Assert.All(h.interiorStyle.innerObjInstances, n => Assert.False(n!.ActiveSelf));
    }

    [Fact]
    public void The_pumpkin_is_on_its_render_layer_and_trails_hide_for_selfies()
    {
        using var stage = new PumpkinStage();
        var h = stage.Handler;
        // Inactive objects count too: an accessory not yet chosen must already have the layer,
        // since it can be switched on later.
        Assert.All(h.Node.GetComponentsInChildren<Kestrel.Platform.Rendering.MeshRenderer>(includeInactive: true),
            r => Assert.Equal(CustomizationsHandler.pumpkinLayer, r.Node.Layer));
        h.SetTrailsAccessoryVisibility(false);
        Assert.False(h.trailAccessories.container!.ActiveSelf);
        h.SetTrailsAccessoryVisibility(true);
        Assert.True(h.trailAccessories.container.ActiveSelf);
    }
}
