/*
 * Checks the two-step path of a carving to the pumpkin: UpdateDrawing takes a picture and sets
 * hasDrawingChanged, and CheckDrawingUpdates later pushes the result to the drawer and clears the
 * flag. The fakes in PumpkinStage count pictures and supply the result.
 */
using Kestrel.Platform;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class PumpkinUpdateTests
{
    [Fact]
    public void A_new_drawing_is_pushed_once_at_the_next_spawn_however_often_it_was_carved()
    {
        using var stage = new PumpkinStage();
        var update = stage.Parts.Update;
        var body = stage.Drawer.PumpkinBaseMesh!;

        update.CheckDrawingUpdates(); // a spawn with nothing carved pushes nothing
        Assert.Null(PumpkinStage.Drawing(body));

        update.UpdateDrawing();
        update.UpdateDrawing();
        // Each carving takes its own picture, although both lead to a single push.
        Assert.Equal(2, stage.Source.Pictures);
        Assert.Null(PumpkinStage.Drawing(body)); // carving alone does not touch the pumpkin
        Assert.True(update.hasDrawingChanged);

        update.CheckDrawingUpdates();
        Assert.Same(stage.Manipulator.Result, PumpkinStage.Drawing(body));
        Assert.False(update.hasDrawingChanged);

        // The texture is cleared by hand so that a second push would show up as a drawing on the
        // body.
        body.sharedMaterial!.SetTexture("_illustrationTex", null);
        update.CheckDrawingUpdates(); // nothing new since
        Assert.Null(PumpkinStage.Drawing(body));
    }

    [Fact]
    public void A_carving_that_cuts_nothing_out_of_the_picture_marks_no_new_drawing()
    {
        using var stage = new PumpkinStage(start: false);
        var update = stage.Parts.Update;
        // The drawing area far off to the side: nothing of it is on the camera picture.
        var plane = new Node("Mask plane far away") { Position = new System.Numerics.Vector3(50, 0, 0) };
        // The content factory replaces the stage's fake before the first frame, so the cut is
        // really computed against the distant plane. An empty processing stack leaves out the
        // filters.
        update.carvingManager.textureManipulatorFactory = new Kestrel.Carving.Content.Wiring.CarvingTextureManipulatorFactory(
            new Kestrel.Carving.Scan.TextureManipulatorFactory { maskPlane = plane, processingStack = [] });
        stage.Host.Step();

        update.UpdateDrawing();
        Assert.False(update.hasDrawingChanged);
        Assert.Null(update.GetDrawing());
        update.CheckDrawingUpdates();
        Assert.Null(PumpkinStage.Drawing(stage.Drawer.PumpkinBaseMesh!));
    }

    [Fact]
    public void Visibility_switches_the_setup_node_and_carving_without_factories_is_reported()
    {
        using var stage = new PumpkinStage();
        var update = stage.Parts.Update;
        update.SetPumpkinVisibility(false);
        Assert.False(stage.Parts.Setup.ActiveSelf);
        update.SetPumpkinVisibility(true);
        Assert.True(stage.Parts.Setup.ActiveSelf);

        // A fresh manager has neither factory, so UpdateDrawing must log an error and leave no
        // drawing instead of throwing.
        update.carvingManager = new Kestrel.Carving.Pumpkin.CarvingManager();
        update.carvingManager.Init();
        update.UpdateDrawing();
        Assert.Null(update.GetDrawing());
        Assert.Contains(stage.Host.LogSink.Errors, e => e.StartsWith("CarvingManager::ERROR"));
    }
}
