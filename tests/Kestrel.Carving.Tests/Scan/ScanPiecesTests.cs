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
    private readonly HeadlessHost _host = new(0.1);

    public ScanPiecesTests() => _host.LoadMainScene("Scan", _ => { });

    public void Dispose() => _host.Dispose();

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
        display.DisplayFeedback(new FeedbackData { message = "Move closer" });
        Assert.Equal(1, Announced("Move closer"));
        Assert.True(shown.ActiveSelf);
        display.DisplayFeedback(new FeedbackData { message = "Move back" });
        Assert.Equal((1, 1), (Announced("Move closer"), Announced("Move back")));
        Assert.Equal("Move back", display.displayText!.text);
        display.DisableFeedback();
        Assert.False(shown.ActiveSelf);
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
        _host.Step();
        feedback.Play();
        Assert.True(feedback.IsRunning);
        _host.StepFrames(4);
        Assert.Equal(0.5f, ring.fillAmount, 3);
        feedback.Play(); // again from the start
        Assert.Equal(0f, ring.fillAmount);
        _host.StepFrames(7);
        Assert.Equal(0, ends);
        Assert.Equal(0.875f, ring.fillAmount, 3);
        _host.Step(); // 0.8 s held
        Assert.Equal(1, ends);
        Assert.Equal(1f, ring.fillAmount);
        Assert.False(feedback.IsRunning);
        _host.StepFrames(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_contrast_filter_remembers_the_last_colour_it_wrote_and_takes_an_empty_block()
    {
        var contrast = new Node("Filters").AddComponent<IP_Contrast>();
        var result = contrast.ProcessPixels([new Color(0.2f, 0.4f, 0.6f), new Color(0.9f, 0.1f, 0.5f)]);
        Assert.Equal((result[1].r, result[1].g, result[1].b), (contrast.r, contrast.g, contrast.b));
        Assert.Empty(contrast.ProcessPixels([]));
        Assert.Equal((result[1].r, result[1].g, result[1].b), (contrast.r, contrast.g, contrast.b));
    }

    [Fact]
    public void A_manager_without_its_four_corners_says_so_and_never_passes()
    {
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var manager = new Node("Constraints").AddComponent<CaptureConstraintsManager>(m => m.topLeft = new Node("Top left"));
        _host.Step();
        Assert.False(manager.IsCameraWithinConstraints(out var data));
        Assert.Null(data);
        Assert.Contains(_host.LogSink.Errors, e => e.EndsWith("CaptureConstraintsManager::ERROR: the four corner markers are not set"));
    }
}
