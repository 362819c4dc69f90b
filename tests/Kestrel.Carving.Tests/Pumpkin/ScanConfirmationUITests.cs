/*
 * Follows the scan confirmation panel from showing to answer. Activating it shows completeUI, the
 * carving is made in the next frame, and about two seconds later confirmationUI asks a question
 * that depends on what was found. Rig joins the panel to an unstarted PumpkinStage, collects the
 * answers and then runs the first frame, so tests steer time by stepping the host.
 */
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class ScanConfirmationUITests
{
    private sealed class Rig : IDisposable
    {
        public readonly PumpkinStage Stage = new(start: false);
        public ScanConfirmationUI Panel = null!;
        public readonly List<bool> Answers = new();

        public Rig()
        {
            // The stage has not started yet, so the panel and its listener are in place before the
            // first frame.
            Panel = ScanConfirmationContent.BuildPanel(UIFactory.Canvas("Canvas"), Stage.Parts.Update);
            Panel.onDrawingConfirmation!.AddListener(Answers.Add);
            Stage.Host.Step();
        }

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void The_carving_is_made_after_the_frame_and_previewed_two_seconds_later_with_its_aspect()
    {
        using var rig = new Rig();
        var panel = rig.Panel;
        rig.Stage.Manipulator.Result = new Kestrel.Platform.Rendering.Texture2D(90, 40);

        panel.SetActiveScanConfirmationUI(true);
        Assert.True(panel.scanConfirmationUIObj!.ActiveSelf);
        Assert.True(panel.completeUI!.ActiveSelf);
        Assert.False(panel.confirmationUI!.ActiveSelf);
        Assert.Equal(0, rig.Stage.Manipulator.Carvings); // the picture waits for the end of the frame

        rig.Stage.Host.Step();
        Assert.Equal(1, rig.Stage.Manipulator.Carvings);
        Assert.True(rig.Stage.Parts.Update.hasDrawingChanged);

        // At 60 frames a second this is 118 frames, 119 with the step above: just short of two
        // seconds, so the question must still be hidden. The two frames that follow carry it past
        // the mark.
        rig.Stage.Host.StepSeconds(2.0 - 2.0 / 60.0);
        Assert.False(panel.confirmationUI.ActiveSelf);
        rig.Stage.Host.StepFrames(2);
        Assert.True(panel.confirmationUI.ActiveSelf);
        Assert.False(panel.completeUI.ActiveSelf);
        Assert.Same(rig.Stage.Manipulator.Result, panel.previewDrawing!.texture);
        // The aspect is width over height of the carved texture: 90 / 40 = 2.25.
        Assert.Equal(90f / 40f, panel.previewDrawing.GetComponent<AspectRatioFitter>()!.aspectRatio, 5);
    }

    [Theory]
    // Nothing cut out (the drawing area off the picture, no camera): no stale preview, no "Carve it!".
    [InlineData(false, false, "The drawing area wasn't in the picture — hold the box in view and scan again", false, false)]
    // A pattern without strokes: said so, and it can still be carved.
    [InlineData(true, false, "We couldn't find a drawing — draw a face on the box and scan again", true, true)]
    [InlineData(true, true, "Carve this drawing?", true, true)]
    public void The_question_says_what_the_carving_found(bool cut, bool drawing, string question, bool offered, bool changed)
    {
        using var rig = new Rig();
        var earlier = new Kestrel.Platform.Rendering.Texture2D(30, 20);
        rig.Stage.Manipulator.Result = earlier; // a carving made before
        // Carving and then checking pushes the earlier drawing and clears hasDrawingChanged, so
        // the flag read at the end comes from the second carving alone. It also leaves an old
        // drawing that a failed cut must not preview.
        rig.Stage.Parts.Update.UpdateDrawing();
        rig.Stage.Parts.Update.CheckDrawingUpdates();

        // A null result is how the fake says that nothing was cut out.
        rig.Stage.Manipulator.Result = cut ? new Kestrel.Platform.Rendering.Texture2D(90, 40) : null;
        rig.Stage.Manipulator.HasDrawing = drawing;
        rig.Panel.SetActiveScanConfirmationUI(true);
        // Long enough for the carving frame plus the two-second wait.
        rig.Stage.Host.StepSeconds(2.2);

        Assert.True(rig.Panel.confirmationUI!.ActiveSelf);
        Assert.Equal(question, rig.Panel.questionText!.text);
        Assert.Equal(offered, rig.Panel.confirmDrawing!.Node.ActiveSelf);
        // Scanning again is offered in every case, even when there is nothing to carve.
        Assert.True(rig.Panel.denyDrawing!.Node.ActiveSelf);
        Assert.Equal(changed, rig.Stage.Parts.Update.hasDrawingChanged);
        if (cut) Assert.Same(rig.Stage.Manipulator.Result, rig.Panel.previewDrawing!.texture);
        else Assert.Null(rig.Panel.previewDrawing!.texture);
        // Only the failed cut is logged, and once; a cut without strokes is an ordinary result.
        Assert.Equal(cut ? 0 : 1, rig.Stage.Host.LogSink.Errors.Count(e => e.StartsWith("CarvingManager::ERROR")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_button_raises_its_answer_once(bool keep)
    {
        using var rig = new Rig();
        rig.Panel.SetActiveScanConfirmationUI(true);
        rig.Stage.Host.StepSeconds(2.1); // the question is up
        (keep ? rig.Panel.confirmDrawing : rig.Panel.denyDrawing)!.Press();
        // Comparing the whole list catches a second answer as well as a wrong one.
        Assert.Equal([keep], rig.Answers);
    }

    [Fact]
    public void Hiding_the_panel_before_the_question_stops_the_carving_and_the_question()
    {
        using var rig = new Rig();
        rig.Panel.SetActiveScanConfirmationUI(true);
        // Hidden before any frame has run, so the carving itself is still pending.
        rig.Panel.SetActiveScanConfirmationUI(false);
        // Three seconds is well past the time the question would have appeared.
        rig.Stage.Host.StepSeconds(3);
        Assert.Equal(0, rig.Stage.Manipulator.Carvings);
        Assert.False(rig.Panel.scanConfirmationUIObj!.ActiveSelf);
        Assert.False(rig.Panel.confirmationUI!.ActiveSelf);
    }
}
