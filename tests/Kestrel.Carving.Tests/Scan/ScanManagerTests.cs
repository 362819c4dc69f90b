/*
 * Drives ScanManager and its constraints display through a ScanRig, which supplies the host,
 * tracker, camera, step sequence and recorded anchoring calls. The scan starts in scanning, moves
 * to captureConstraints once the box is found, and reaches captureDrawing when the pose is good;
 * losing the box or hiding the scan returns it to scanning. A hold set by
 * WaitForChangeBeforeScanning keeps it in captureConstraints until the phone or the drawing
 * changes. Tracker events act at once, while pose checks need a host step, which is why some
 * assertions follow without one.
 */
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Scan;

public sealed class ScanManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a rig whose scan starts inactive; Dispose then
    /// releases whichever rig is current.
    /// </summary>
    private ScanRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_scan_waits_for_the_box_then_guides_until_the_drawing_is_held_square()
    {
        _rig.LookDownFrom(1.2f);
        _rig.Host.Step();
        Assert.Equal(ScanStep.scanning, _rig.Sequence.SelectedStep);
        Assert.Equal("Find the box", _rig.Displays[0].toggleMe[0].Name);
        Assert.True(_rig.Displays[0].toggleMe[0].ActiveSelf);
        _rig.Host.StepFrames(3);
        // Frames alone must not lay the markers; that waits for the tracker.
        Assert.Empty(_rig.Anchoring.Calls);

        _rig.Tracker.Find();
        // Checked before the next step, so the laying happens inside the tracker's event.
        Assert.Equal(["lay Scan setup"], _rig.Anchoring.Calls);
        _rig.Host.Step();
        Assert.Equal(ScanStep.captureConstraints, _rig.Sequence.SelectedStep);
        Assert.Equal("Move closer", _rig.ShownText);
        Assert.False(_rig.Displays[0].toggleMe[0].ActiveSelf);

        // Closer but turned: the angle display takes over and shows the measured angle.
        _rig.LookDownFrom(0.56f, turnDegrees: 25);
        _rig.Host.Step();
        // Displays 1 and 2 both belong to the constraints step, one for distance and one for
        // angle, so the capture step's display has index 3.
        Assert.Equal(2, _rig.UI.displayedIndex);
        Assert.Equal("Turn the phone: 25°", _rig.ShownText);
        Assert.False(_rig.Displays[1].toggleMe[0].ActiveSelf);

        _rig.LookDownFrom(0.56f);
        _rig.Host.StepFrames(5);
        Assert.Equal(ScanStep.captureDrawing, _rig.Sequence.SelectedStep);
        Assert.Equal(3, _rig.UI.displayedIndex);
        Assert.Equal(1, _rig.GoodPositionCount);
        Assert.Equal([ScanStep.scanning, ScanStep.captureConstraints, ScanStep.captureDrawing], _rig.Sequence.Entered);

        // A check that fails again goes back to the constraints; entries run once per change.
        _rig.LookDownFrom(0.3f);
        _rig.Host.StepFrames(3);
        Assert.Equal("Move back", _rig.ShownText);
        // Three failing frames add one entry, not three: the sequence is entered on a change of
        // step only.
        Assert.Equal(4, _rig.Sequence.Entered.Count);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("drawing changed")]
    public void After_scan_again_the_drawing_is_not_scanned_until_something_changes(string change)
    {
        bool drawingChanged = false;
        int looks = 0;
        // The lambda reads the local variable on each call, so setting it later changes the answer
        // without replacing the delegate.
        _rig.Scan.drawingChanged = () => { looks++; return drawingChanged; };
        _rig.Host.Step();
        _rig.Tracker.Find();
        _rig.LookDownFrom(0.56f);
        // The pose is already good here, so the hold alone keeps the scan from going on during the
        // next two seconds.
        _rig.Scan.WaitForChangeBeforeScanning();
        _rig.Host.StepSeconds(2);
        Assert.Equal(ScanStep.captureConstraints, _rig.Sequence.SelectedStep);
        Assert.Equal(0, _rig.GoodPositionCount);
        Assert.Equal("Move your phone a little, or change the drawing, to scan again", _rig.ShownText);
        Assert.InRange(looks, 2, 3); // about every 0.75 s, not every frame

        switch (change)
        {
            // Both movements lie just past their limits, 3.5 cm against 3 cm and 5° against 4°,
            // while the third case leaves the camera still.
            case "moved": _rig.Camera.Node.Position += new System.Numerics.Vector3(0.035f, 0, 0); break;
            case "turned": _rig.Camera.Node.Rotation *= Kestrel.Platform.Mathematics.MathX.Euler(0, 5f, 0); break;
            default: drawingChanged = true; break;
        }
        // One second is longer than the 0.75 s between looks at the drawing, so a changed drawing
        // is noticed within it.
        _rig.Host.StepSeconds(1);
        if (change != "drawing changed") _rig.LookDownFrom(0.56f); // square again: the gate stays open
        _rig.Host.StepSeconds(0.5);
        Assert.Equal(ScanStep.captureDrawing, _rig.Sequence.SelectedStep);
        // A null rescanFrom means that no hold is in force.
        Assert.Null(_rig.Scan.rescanFrom);
    }

    /// <summary>
    /// The cases lie 0.5 mm and 0.1° on either side of the limits, with the other quantity at zero,
    /// so move and turn are tested separately.
    /// </summary>
    [Theory]
    [InlineData(0.0295f, 0f, false)]
    [InlineData(0.0305f, 0f, true)]
    [InlineData(0f, 3.9f, false)]
    [InlineData(0f, 4.1f, true)]
    public void The_hold_after_scan_again_opens_from_a_three_centimetre_move_or_a_four_degree_turn(float move, float turn, bool opens)
    {
        // The drawing never reports a change, which leaves the camera as the only thing that can
        // open the hold.
        _rig.Scan.drawingChanged = () => false;
        _rig.Host.Step();
        _rig.Tracker.Find();
        _rig.LookDownFrom(0.56f);
        _rig.Scan.WaitForChangeBeforeScanning();
        // The hold gets a step at the starting pose before the camera moves, so the offsets are
        // measured from there.
        _rig.Host.Step();
        _rig.Camera.Node.Position += new System.Numerics.Vector3(move, 0, 0);
        _rig.Camera.Node.Rotation *= Kestrel.Platform.Mathematics.MathX.Euler(0, turn, 0);
        _rig.Host.StepFrames(3);
        Assert.Equal(opens, _rig.Scan.rescanFrom is null);
        // The opening cases also reach captureDrawing, so these small offsets still count as a
        // good pose.
        Assert.Equal(opens ? ScanStep.captureDrawing : ScanStep.captureConstraints, _rig.Sequence.SelectedStep);
    }

    [Fact]
    public void A_hidden_scan_stops_listening_to_the_box_and_a_scan_without_steps_says_so()
    {
        _rig.Host.Step();
        // Hiding detaches once even though nothing was laid; Find and Lose add no calls while the
        // scan is hidden.
        _rig.ScanNode.SetActive(false);
        _rig.Tracker.Find();
        _rig.Tracker.Lose();
        Assert.Equal(["detach Scan setup"], _rig.Anchoring.Calls); // only the hiding's own detach
        _rig.ScanNode.SetActive(true);
        _rig.Tracker.Find();
        Assert.Equal(["detach Scan setup", "lay Scan setup"], _rig.Anchoring.Calls);
        // Showing the scan again while it is already in scanning must not enter that step a second
        // time.
        Assert.Equal(1, _rig.Sequence.Entered.Count(s => s == ScanStep.scanning));

        // This component has no sequence assigned, and the error is logged as soon as it is added,
        // without a host step.
        new Node("Bare Scan").AddComponent<ScanManager>();
        Assert.Contains(_rig.Host.LogSink.Errors, e => e.EndsWith("ScanManager::ERROR: no step sequence"));
    }

    [Fact]
    public void Scan_again_during_the_capture_step_takes_the_scan_back_and_a_move_opens_it_at_once_without_looking_at_the_drawing()
    {
        int looks = 0;
        _rig.Scan.drawingChanged = () => { looks++; return false; };
        _rig.Host.Step();
        _rig.Tracker.Find();
        _rig.LookDownFrom(0.56f);
        _rig.Host.StepFrames(2);
        Assert.Equal(ScanStep.captureDrawing, _rig.Sequence.SelectedStep);
        // Called after captureDrawing was reached, so the hold must also pull the scan back and
        // not merely stop it from advancing.
        _rig.Scan.WaitForChangeBeforeScanning();
        _rig.Host.Step();
        Assert.Equal(ScanStep.captureConstraints, _rig.Sequence.SelectedStep);
        _rig.Camera.Node.Position += new System.Numerics.Vector3(0.05f, 0, 0);
        _rig.Host.Step();
        Assert.Equal(ScanStep.captureDrawing, _rig.Sequence.SelectedStep);
        // Movement opened the hold on the next step, so the drawing was not compared at all.
        Assert.Equal(0, looks);
    }

    [Fact]
    public void Losing_the_box_returns_to_scanning_and_detaches_the_markers()
    {
        _rig.Host.Step();
        _rig.Tracker.Find();
        _rig.Host.Step();
        _rig.Tracker.Lose();
        // No step runs between the loss and this check, so the return to scanning happens inside
        // the event.
        Assert.Equal(ScanStep.scanning, _rig.Sequence.SelectedStep);
        Assert.Equal(["lay Scan setup", "detach Scan setup"], _rig.Anchoring.Calls);
        _rig.Host.StepFrames(3);
        Assert.Equal(0, _rig.UI.displayedIndex);

        // Found again while already past scanning (twice in a row): laid only once.
        _rig.Tracker.Find();
        _rig.Tracker.Find();
        // The calls are lay, detach, lay; the second Find adds none because the markers are
        // already laid.
        Assert.Equal(3, _rig.Anchoring.Calls.Count);

        _rig.ScanNode.SetActive(false);
        Assert.Equal(ScanStep.scanning, _rig.Sequence.SelectedStep);
        // Hiding makes the fourth call, a detach, and the Find after it leaves the count at four.
        Assert.Equal("detach Scan setup", _rig.Anchoring.Calls[^1]);
        _rig.Tracker.Find();
        Assert.Equal(4, _rig.Anchoring.Calls.Count);
    }

    [Fact]
    public void A_scan_first_enabled_with_the_box_in_view_starts_at_once()
    {
        // The rig made by the field initializer is released first, so that two hosts do not live
        // side by side.
        _rig.Dispose();
        _rig = new ScanRig(scanActive: false);
        _rig.Host.StepFrames(2);
        // Sets the state without raising the found event, so the scan has to ask the tracker when
        // it is enabled.
        _rig.Tracker.IsImageTracked = true;

        _rig.ScanNode.SetActive(true);
        Assert.Contains("IsTrackingCHECK ", _rig.Host.LogSink.Lines);
        Assert.Equal(ScanStep.captureConstraints, _rig.Sequence.SelectedStep);
        Assert.Equal(["lay Scan setup"], _rig.Anchoring.Calls);
        // Step indices count the constraints as one step, so the extra displays are the constraint
        // count minus one: two constraints give 1.
        Assert.Equal(_rig.Manager.constraintsSequence.Length - 1, _rig.UI.subIndices);
    }

    [Fact]
    public void Displays_update_in_place_and_step_indices_skip_the_constraint_displays()
    {
        _rig.Host.Step();
        var ui = _rig.UI;
        // The number is given but display 1 shows the message alone; only the rotation display
        // adds the angle.
        var data = new FeedbackData { message = "Move closer", subIndex = 0, messageData = 12.4f };
        ui.DisplayState(1, data);
        var shown = _rig.Displays[1].toggleMe[0];
        // Acts as a probe: the same state and sub-index may change the text but must not switch
        // the object on again.
        shown.SetActive(false); // a re-show would turn it back on
        data.message = "Closer still";
        ui.DisplayState(1, data);
        Assert.False(shown.ActiveSelf);
        Assert.Equal("Closer still", _rig.ShownText);

        // State 1 with sub-index 1 leads to display 2. Without messageData the same display leaves
        // out the colon and the angle.
        ui.DisplayState(1, new FeedbackData { message = "Tilt", subIndex = 1, messageData = 12.4f });
        Assert.Equal("Tilt: 12°", _rig.ShownText);
        ui.DisplayState(1, new FeedbackData { message = "Tilt", subIndex = 1 });
        Assert.Equal("Tilt", _rig.ShownText);

        // Steps after the constraints are shifted by the one extra display, so 2 becomes 3, while
        // step 0 comes before them and is not shifted.
        ui.DisplayState(2);
        Assert.Equal(3, ui.displayedIndex);
        ui.DisplayState(0);
        Assert.Equal(0, ui.displayedIndex);
        Assert.Equal([true, false, false, false], _rig.Displays.Select(d => d.toggleMe[0].ActiveSelf).ToArray());
        // Shifted, 5 would be 6, past the four displays; the call logs an error and leaves display
        // 0 showing.
        ui.DisplayState(5);
        Assert.Equal(0, ui.displayedIndex);
        Assert.Contains(_rig.Host.LogSink.Errors, e => e.StartsWith("ScanConstraintsUI::ERROR"));
    }

    /// <summary>
    /// A half rounds up: 12.5 becomes 13, where .NET's default rounding to even would give 12.
    /// 89.96 becomes 90 with no decimals shown.
    /// </summary>
    [Theory]
    [InlineData(12.4f, "Tilt: 12°")]
    [InlineData(12.5f, "Tilt: 13°")]
    [InlineData(89.96f, "Tilt: 90°")]
    public void Rotation_feedback_rounds_the_angle(float value, string text)
    {
        var node = new Node("Rotation display");
        var label = node.AddComponent<Text>();
        var display = node.AddComponent<RotationFeedback>(d => d.displayText = label);
        display.EnableFeedback(new FeedbackData { message = "Tilt", messageData = value });
        Assert.Equal(text, label.text);
    }
}
