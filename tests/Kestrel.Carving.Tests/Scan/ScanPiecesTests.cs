/*
 * Checks the small parts of the scan one at a time on a headless host: guidance displays, the
 * hold-still ring, picture filters, capture constraints and the mask rectangle. Each test builds
 * its nodes by hand in a scene named Scan and sets component fields in the AddComponent callback.
 * It then drives the component directly or by stepping frames. Results are read from component
 * state and from the host's log, where announcements and errors arrive as text, so the wording of
 * those messages is part of what is tested.
 */
using System.Numerics;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>The small parts of the scan: guidance displays, the hold-still ring, the contrast filter's last colour, a manager without corners.</summary>
public sealed class ScanPiecesTests : IDisposable
{
    /// <summary>
    /// One step is 0.1 s of host time. The ring test's frame counts rest on this: 4 steps into a
    /// 0.8 s hold is half the ring.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1);

    public ScanPiecesTests() => _host.LoadMainScene("Scan", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Matches on the end of the line, so a log prefix is allowed but extra text after the message
    /// is not: "Turn the phone: 25°" would not count as "Turn the phone".
    /// </summary>
    private int Announced(string message) => _host.LogSink.Lines.Count(l => l.EndsWith("Scan guidance: " + message));

    [Fact]
    public void A_display_announces_each_message_once_while_it_shows_and_again_after_it_was_hidden()
    {
        var shown = new Node("Panel");
        var display = new Node("Display").AddComponent<FeedbackUI>(d =>
        {
            d.toggleMe = [shown];
            d.displayText = UIFactory.Text(new Node("Label"), "", 20, Color.White);
        });
        display.EnableFeedback(new FeedbackData { message = "Move closer" });
        // The same text in a new FeedbackData object: repeats are recognised by message, not by
        // object, so the count below stays at one.
        display.DisplayFeedback(new FeedbackData { message = "Move closer" });
        Assert.Equal(1, Announced("Move closer"));
        Assert.True(shown.ActiveSelf);
        display.DisplayFeedback(new FeedbackData { message = "Move back" });
        Assert.Equal((1, 1), (Announced("Move closer"), Announced("Move back")));
        Assert.Equal("Move back", display.displayText!.text);
        display.DisableFeedback();
        Assert.False(shown.ActiveSelf);
        // "Move back" was the last message before hiding. Hiding must clear that memory, or this
        // second showing would stay silent and the count would remain 1.
        display.EnableFeedback(new FeedbackData { message = "Move back" });
        Assert.Equal(2, Announced("Move back"));
    }

    [Fact]
    public void The_hold_still_ring_fills_over_its_seconds_then_ends_once_and_a_new_play_starts_over()
    {
        var ring = UIFactory.Image(new Node("Ring"), Color.White);
        var feedback = new Node("Hold").AddComponent<ScanCaptureFeedback>(f => { f.holdSeconds = 0.8f; f.progress = ring; });
        int ends = 0;
        feedback.onFeedbackEnd!.AddListener(() => ends++);
        // One frame passes before the play begins, so the frames counted below start at Play and
        // not at the component's creation.
        _host.Step();
        feedback.Play();
        Assert.True(feedback.IsRunning);
        _host.StepFrames(4);
        // 4 × 0.1 s of 0.8 s is 0.5. The comparison is to three decimals because the time is
        // summed in floating point.
        Assert.Equal(0.5f, ring.fillAmount, 3);
        feedback.Play(); // again from the start
        // The ring is empty straight after the call, before another frame runs.
        Assert.Equal(0f, ring.fillAmount);
        _host.StepFrames(7);
        Assert.Equal(0, ends);
        // 7 × 0.1 s of 0.8 s is 0.875. Had the second Play kept the first 0.4 s, the hold would
        // have ended by now and the end count would not be 0.
        Assert.Equal(0.875f, ring.fillAmount, 3);
        _host.Step(); // 0.8 s held
        Assert.Equal(1, ends);
        Assert.Equal(1f, ring.fillAmount);
        Assert.False(feedback.IsRunning);
        // Frames after the end must not raise it again; a listener that takes the picture would
        // otherwise run twice.
        _host.StepFrames(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_contrast_filter_remembers_the_last_colour_it_wrote_and_takes_an_empty_block()
    {
        var contrast = new Node("Filters").AddComponent<IP_Contrast>();
        var result = contrast.ProcessPixels([new Color(0.2f, 0.4f, 0.6f), new Color(0.9f, 0.1f, 0.5f)]);
        // The remembered colour is compared with the last output, not with the last input, so it
        // is taken after the filter has done its work.
        Assert.Equal((result[1].r, result[1].g, result[1].b), (contrast.r, contrast.g, contrast.b));
        // An empty block has no last colour, so the filter must return an empty result and leave
        // the remembered one alone.
        Assert.Empty(contrast.ProcessPixels([]));
        Assert.Equal((result[1].r, result[1].g, result[1].b), (contrast.r, contrast.g, contrast.b));
    }

    [Fact]
    public void A_manager_without_its_four_corners_says_so_and_never_passes()
    {
        // A main camera is present, so the refusal below comes from the corners and not from a
        // missing camera.
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var manager = new Node("Constraints").AddComponent<CaptureConstraintsManager>(m => m.topLeft = new Node("Top left"));
        _host.Step();
        Assert.False(manager.IsCameraWithinConstraints(out var data));
        Assert.Null(data);
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("CaptureConstraintsManager::ERROR: the four corner markers are not set"));
    }

    [Fact]
    public void The_angle_display_shows_its_measure_in_degrees_and_announces_the_message_once()
    {
        var shown = new Node("Panel");
        // The panel starts hidden, so the check below proves that EnableFeedback itself switched
        // it on.
        shown.SetActive(false);
        var display = new Node("Angle").AddComponent<RotationFeedback>(d =>
        {
            d.toggleMe = [shown];
            d.displayText = UIFactory.Text(new Node("Label"), "", 20, Color.White);
        });
        display.EnableFeedback(new FeedbackData { message = "Turn the phone", messageData = 24.6f });
        Assert.True(shown.ActiveSelf);
        // The measure is rounded to whole degrees, 24.6 to 25, and joined to the message.
        Assert.Equal("Turn the phone: 25°", display.displayText!.text);
        display.DisplayFeedback(new FeedbackData { message = "Turn the phone" });
        Assert.Equal("Turn the phone", display.displayText.text);
        // A null feedback is accepted and leaves the last text standing.
        display.DisplayFeedback(null);
        Assert.Equal("Turn the phone", display.displayText.text);
        Assert.Equal(1, Announced("Turn the phone"));
    }

    [Theory]
    [InlineData(nameof(IP_Lightness))]
    [InlineData(nameof(IP_Contrast))]
    [InlineData(nameof(IP_BlackAndWhite))]
    public void Each_filter_keeps_its_own_root_across_scene_unloads(string filter)
    {
        var holder = new Node("Content Root");
        var node = new Node("Filter", holder);
        // Finds the filter type by its simple name in the assembly that holds IP_Lightness. Single
        // throws if the name matches no type or more than one, so a wrong name fails here.
        node.AddComponent(typeof(IP_Lightness).Assembly.GetTypes().Single(t => t.Name == filter));
        // The node was created under the holder. Adding the filter must detach it and move it to
        // the persistent scene, or it would go when the holder's scene is unloaded.
        Assert.Null(node.Parent);
        Assert.Same(_host.Scenes.PersistentScene, node.Scene);
    }

    [Fact]
    public void A_plain_constraint_always_holds_and_the_guidance_panel_shows_steps_and_refuses_displays_it_lacks()
    {
        // The base constraint accepts an empty corner dictionary and gives no feedback data.
        Assert.True(new Node("Any").AddComponent<CaptureConstraints>().IsCameraPositioningValid(new Dictionary<Corners, CaptureAreaPoint>(), out var data));
        Assert.Null(data);

        var panels = Enumerable.Range(0, 4).Select(i => new Node("Panel " + i)).ToArray();
        // Each display toggles its own panel and has no text field set, so showing one must work
        // without a label.
        var displays = panels.Select((p, i) => new Node("Display " + i).AddComponent<FeedbackUI>(d => d.toggleMe = [p])).ToArray();
        var ui = new Node("Guidance").AddComponent<ScanConstraintsUI>(u => { u.displays = displays; u.subIndices = 1; });
        ui.DisplayState(1); // the first constraint's own display, not shifted
        Assert.Equal(1, ui.displayedIndex);
        ui.DisplayState(2); // the step after the constraints: 2 + 1
        Assert.Equal(3, ui.displayedIndex);
        ui.DisplayState(3); // 3 + 1 is past the last display
        Assert.Equal(3, ui.displayedIndex);
        Assert.Contains(_host.LogSink.Errors, e => e.Contains("ScanConstraintsUI::ERROR: no display 4"));
    }

    [Fact]
    public void Cancelling_the_hold_empties_the_ring_and_a_given_end_list_is_kept()
    {
        var ring = UIFactory.Image(new Node("Ring"), Color.White);
        var given = new Kestrel.Platform.CallbackList();
        var feedback = new Node("Hold").AddComponent<ScanCaptureFeedback>(f => { f.progress = ring; f.onFeedbackEnd = given; });
        Assert.Same(given, feedback.onFeedbackEnd);
        // The fill is set by hand and no play is started, so Cancel must empty the ring even when
        // nothing is running.
        ring.fillAmount = 0.6f;
        feedback.Cancel();
        Assert.Equal(0f, ring.fillAmount);
    }

    [Fact]
    public void Without_a_main_camera_the_mask_rectangle_is_empty_and_says_why()
    {
        // The fixture's scene setup adds no camera, so there is nothing to project the plane with.
        Assert.Equal(Rect.Zero, new WorldToScreenConvertor(new Node("Plane")).GetRect());
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("WorldToScreenConvertor::ERROR: no main camera"));
        // And the manipulator without a plane has nothing to cut.
        Assert.Null(new TextureManipulator(null, null, []).GetDrawingAreaTex(new Texture2D(8, 8)));
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("TextureManipulator::ERROR: no mask plane"));
    }

    [Fact]
    public void A_filter_that_is_not_there_is_skipped_and_named()
    {
        var colors = new[] { new Color(0.2f, 0.4f, 0.6f) };
        // No filter node exists in this test. The skipped step hands back the very same array,
        // which lets a stack of filters carry on with the colours it had.
        Assert.Same(colors, TextureManipulator.ManipulationAlgorithm(colors, EditingMode.contrast));
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("TextureManipulator::ERROR: no contrast filter is alive; the step is skipped"));
    }

    [Theory]
    [InlineData("bottomRight")]
    [InlineData("bottomLeft")]
    [InlineData("topRight")]
    public void Any_missing_corner_stops_the_constraints(string missing)
    {
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var manager = new Node("Constraints").AddComponent<CaptureConstraintsManager>(m =>
        {
            m.topLeft = new Node("tl");
            m.topRight = missing == "topRight" ? null : new Node("tr");
            m.bottomLeft = missing == "bottomLeft" ? null : new Node("bl");
            m.bottomRight = missing == "bottomRight" ? null : new Node("br");
        });
        _host.Step();
        Assert.False(manager.IsCameraWithinConstraints(out _));
        // The three corners that are set must not be registered on their own: the manager takes
        // the full set or leaves its points empty.
        Assert.Empty(manager.points);
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("the four corner markers are not set"));
    }
}
