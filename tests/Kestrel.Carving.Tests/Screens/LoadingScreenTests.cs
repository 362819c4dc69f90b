/*
 * Runs a LoadingScreen on a headless host and judges it by the CanvasGroup on the same node and by
 * the remaining time. The constructor makes a fresh cover for each test case and steps one frame
 * before any time is added.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>The loading cover's display time, stepped in frames of 0.2 seconds.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.2);
    private readonly LoadingScreen _cover;
    private readonly CanvasGroup _group;

    public LoadingScreenTests()
    {
        _host.LoadMainScene("Main", _ => { });
        var node = new Node("Cover");
        // Half alpha is neither Up nor Down, so a test can tell an untouched group from one the
        // cover has shown or hidden.
        _group = node.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        _cover = node.AddComponent<LoadingScreen>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private bool Up => _group is { alpha: 1f, blocksRaycasts: true, interactable: true };
    private bool Down => _group is { alpha: 0f, blocksRaycasts: false, interactable: false };

    /// <summary>
    /// With 0.5 the time goes 0.3, 0.1, then past zero on frame 3, and is held at 0. With 0.4 it
    /// reaches zero exactly on frame 2, which already hides the cover.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(0.4f, 2)]
    [InlineData(0.1f, 1)]
    public void The_cover_stays_up_for_its_time_and_comes_down_on_the_frame_it_runs_out(float time, int hiddenOnFrame)
    {
        _cover.AddDisplayTime(time);
        Assert.True(Up);
        for (int frame = 1; frame < hiddenOnFrame; frame++)
        {
            _host.Step();
            Assert.True(Up, $"still up after frame {frame}");
        }
        _host.Step();
        Assert.True(Down);
        Assert.Equal(0f, _cover.remainingDisplayTime);
    }

    [Fact]
    public void Added_time_lengthens_a_cover_that_is_already_up()
    {
        _cover.AddDisplayTime(0.3f);
        _host.Step();
        _cover.AddDisplayTime(0.3f);
        // In single precision 0.3 - 0.2 + 0.3 lands just above 0.4, so two more frames leave a
        // sliver of time and the third hides the cover.
        _host.StepFrames(2);
        Assert.True(Up);
        _host.Step();
        Assert.True(Down);
    }

    [Fact]
    public void A_negative_time_never_shows_the_cover_nor_eats_into_the_next_time()
    {
        // The sum is held at zero, otherwise the 0.4 added below would only bring it to -0.6.
        _cover.AddDisplayTime(-1f);
        Assert.Equal(0.5f, _group.alpha);
        Assert.Equal(0f, _cover.remainingDisplayTime);
        _cover.AddDisplayTime(0.4f);
        Assert.True(Up);
    }

    [Fact]
    public void Shortening_a_running_cover_past_zero_takes_it_down_at_once()
    {
        _cover.AddDisplayTime(1f);
        _host.Step();
        _cover.AddDisplayTime(-2f);
        Assert.True(Down);
        Assert.Equal(0f, _cover.remainingDisplayTime);
    }

    [Fact]
    public void Without_a_canvas_group_the_time_still_runs_down()
    {
        var bare = new Node("Bare").AddComponent<LoadingScreen>();
        _host.Step();
        bare.AddDisplayTime(0.3f);
        _host.StepFrames(2);
        Assert.Equal(0f, bare.remainingDisplayTime);
        Assert.Empty(_host.LogSink.Errors);
    }
}
