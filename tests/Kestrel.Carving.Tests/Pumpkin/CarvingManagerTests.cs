/*
 * Runs CarvingManager against a fake picture source and fake filters, to pin down when a drawing
 * counts as changed. Carving remembers the luminance map of the picture it saw; the check takes a
 * fresh picture, asks the filters for its map and compares the two. The tests steer this by
 * swapping the fake's Signature or Result between calls. The two kinds of missing map differ: no
 * remembered map gives changed, while no map for the fresh picture gives unchanged.
 */
using Kestrel.Carving.Pumpkin;

namespace Kestrel.Carving.Tests.Pumpkin;

/// <summary>The "did the drawing change since the last carving" check, fed known luminance maps.</summary>
public sealed class CarvingManagerTests
{
    /// <summary>
    /// Both fake factories return themselves from Create, so the source and manipulator handed back
    /// here are the objects the manager works with, and a test can alter them or read their counts
    /// after Init.
    /// </summary>
    private static (CarvingManager Manager, CarvingFakes.Source Source, CarvingFakes.Manipulator Manipulator) Rig()
    {
        var source = new CarvingFakes.Source();
        var manipulator = new CarvingFakes.Manipulator();
        var manager = new CarvingManager { carvingTextureSourceFactory = source, textureManipulatorFactory = manipulator };
        manager.Init();
        return (manager, source, manipulator);
    }

    // The threshold is 0.06: a change of exactly that much is still "the same drawing".
    public static TheoryData<string, float[]?, float[]?, bool> Cases => new()
    {
        { "unchanged", [0.2f, 0.5f, 0.9f], [0.2f, 0.5f, 0.9f], false },
        { "small noise below the threshold", [0.2f, 0.5f, 0.9f], [0.23f, 0.46f, 0.93f], false },
        { "exactly at the threshold", [0f, 0f], [0f, 0.06f], false },
        { "one cell darker among many", [0.9f, 0.9f, 0.9f, 0.9f], [0.9f, 0.9f, 0.5f, 0.9f], true },
        { "one cell lighter among many", [0.1f, 0.1f, 0.1f, 0.1f], [0.1f, 0.1f, 0.1f, 0.4f], true },
        { "the drawing moved by a cell", [1f, 0f, 0f, 0f], [0f, 1f, 0f, 0f], true },
        { "a different picture", [0.2f, 0.8f, 0.2f, 0.8f], [0.8f, 0.2f, 0.8f, 0.2f], true },
        { "the drawing area left the picture", [0.2f, 0.5f], null, false },
        { "a map of another size", [0.2f, 0.5f], [0.2f, 0.5f, 0.9f, 0.1f], false },
        { "the last carving saw no drawing area", null, [0.2f, 0.5f], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_compares_a_fresh_picture_with_the_last_carving(string name, float[]? carved, float[]? now, bool changed)
    {
        var (manager, source, manipulator) = Rig();
        manipulator.Signature = carved;
        manager.CarveDrawing();
        // Carving must come before this swap: the first map belongs to the last carving, the
        // second to what the camera sees now.
        manipulator.Signature = now;

        Assert.True(changed == manager.DrawingChangedSinceLastCarving(), name);
        Assert.Equal(carved is null ? 1 : 2, source.Pictures); // with something to compare, the check takes its own fresh picture
    }

    [Fact]
    public void Before_the_first_carving_or_without_a_source_and_filters_the_drawing_counts_as_changed()
    {
        var (manager, source, _) = Rig();
        Assert.True(manager.DrawingChangedSinceLastCarving());
        Assert.Equal(0, source.Pictures); // nothing to compare with: no picture needed

        var noFilters = new CarvingManager { carvingTextureSourceFactory = new CarvingFakes.Source() };
        noFilters.Init();
        Assert.True(noFilters.DrawingChangedSinceLastCarving());

        var noSource = new CarvingManager { textureManipulatorFactory = new CarvingFakes.Manipulator() };
        noSource.Init();
        Assert.True(noSource.DrawingChangedSinceLastCarving());
        Assert.Equal(CarvingOutcome.Failed, noSource.CarveDrawing());
        Assert.Equal(CarvingOutcome.Failed, noFilters.CarveDrawing());

        // The filters dropped after a carving: nothing left to compare with.
        manager.CarveDrawing();
        manager.textureManipulator = null;
        Assert.True(manager.DrawingChangedSinceLastCarving());
    }

    [Fact]
    public void A_camera_with_no_picture_fails_the_carving_and_reports_no_change()
    {
        var (manager, source, manipulator) = Rig();
        manager.CarveDrawing();
        source.NoPicture = true;
        // The check has to stop at the missing picture, because the fake filters throw on null in
        // DrawingSignature as well as in GetProcessedTexture.
        Assert.False(manager.DrawingChangedSinceLastCarving());
        var kept = manager.CarvingTexture;
        Assert.Equal(CarvingOutcome.Failed, manager.CarveDrawing());
        Assert.Same(kept, manager.CarvingTexture);
        // Still 1, from the first carving: the failed one never reached the filters, and the
        // earlier texture stays in place.
        Assert.Equal(1, manipulator.Carvings);
    }

    [Fact]
    public void The_comparison_follows_the_newest_carving_even_when_it_cut_nothing_out()
    {
        var (manager, _, manipulator) = Rig();
        manipulator.Signature = [0.9f, 0.9f];
        manager.CarveDrawing();

        manipulator.Signature = [0.1f, 0.9f];
        manipulator.Result = null; // this carving fails, yet the picture it saw is the one to compare with
        Assert.Equal(CarvingOutcome.Failed, manager.CarveDrawing());

        Assert.False(manager.DrawingChangedSinceLastCarving());
        // This is the first carving's map again. It differs from the newest one by 0.8 in the
        // first cell, so a true result shows that the older map was replaced.
        manipulator.Signature = [0.9f, 0.9f];
        Assert.True(manager.DrawingChangedSinceLastCarving());
    }

    [Fact]
    public void A_tighter_threshold_notices_smaller_changes()
    {
        var (manager, _, manipulator) = Rig();
        manager.drawingChangeThreshold = 0.01f;
        manipulator.Signature = [0.5f];
        manager.CarveDrawing();
        // A step of 0.03 passes as noise under the 0.06 threshold but exceeds 0.01.
        manipulator.Signature = [0.53f];
        Assert.True(manager.DrawingChangedSinceLastCarving());
    }
}
