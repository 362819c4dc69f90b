/*
 * Exercises VideoCaptureButton through a full capture screen: the rig presses and releases the
 * pointer, the host steps frames of 0.05 s, and the results are read from two logs. Moments holds
 * the button's own down, hold and up with real times, Events the photo and video requests the
 * screen makes from them. A press shorter than 0.2 s ends as a photo; a longer one starts a video
 * that ends on release, at the time limit or when the controls are hidden.
 */
using Kestrel.Capture.Content;
using Kestrel.Platform;

namespace Kestrel.Capture.Tests.Controls;

/// <summary>The capture button through the built capture screen: taps, holds and the time limit.</summary>
public sealed class VideoCaptureButtonTests : IDisposable
{
    private readonly CaptureScreenRig _rig = new(TestScreenConfigs.Free);

    public void Dispose() => _rig.Dispose();

    private string[] MomentNames => _rig.Moments.Select(m => m.Moment).ToArray();

    [Fact]
    public void A_tap_takes_one_photo_at_release_and_never_counts_as_a_hold()
    {
        _rig.Hold(0.1);
        Assert.Equal(["down", "up"], MomentNames);
        Assert.Equal(["photo"], _rig.Events);
        Assert.False(_rig.Button.pressed || _rig.Button.held);
    }

    [Fact]
    public void A_three_second_hold_records_one_video_and_the_fills_show_the_elapsed_time()
    {
        // The fills return to 0 and 1 on release, so they are read in the callback just before it;
        // -1 would expose a callback that did not run.
        float countdownBefore = -1, faceBefore = -1;
        _rig.Hold(3.0, () =>
        {
            countdownBefore = _rig.Button.countdown!.fillAmount;
            faceBefore = _rig.Button.button!.fillAmount;
        });

        Assert.Equal(["down", "hold", "up"], MomentNames);
        float down = _rig.Moments[0].At, hold = _rig.Moments[1].At, up = _rig.Moments[2].At;
        // The hold is noticed on a frame, so it may come up to one frame after 0.2 s; the last
        // term allows for float rounding.
        Assert.InRange(hold - down, 0.2f, 0.2f + (float)CaptureScreenRig.Frame + 1e-4f);
        // Some 2.75 s of a ten-second recording have passed, which is about 0.28; the face shows
        // the remaining 0.72.
        Assert.Equal(0.28f, countdownBefore, 0.01f);
        Assert.Equal(0.72f, faceBefore, 0.01f);
        Assert.Equal(["video on", "video off"], _rig.Events);
        Assert.InRange(up - hold, 2.7f, 2.85f);
        Assert.False(_rig.Screen.isRecording);
        Assert.Equal((0f, 1f), (_rig.Button.countdown!.fillAmount, _rig.Button.button!.fillAmount));
    }

    [Fact]
    public void The_time_limit_releases_the_button_once_and_the_later_release_does_nothing()
    {
        _rig.Press(CaptureScreenRig.CaptureButtonPoint);
        _rig.Host.StepSeconds(10.4);
        Assert.Equal(["down", "hold", "up"], MomentNames);
        // The limit is the 0.2 s hold delay plus ten seconds of recording.
        Assert.InRange(_rig.Moments[2].At - _rig.Moments[0].At, 10.2f, 10.2f + (float)CaptureScreenRig.Frame + 1e-3f);
        Assert.Equal((0f, 1f), (_rig.Button.countdown!.fillAmount, _rig.Button.button!.fillAmount));

        // The finger stays down another second after the limit, which must not start a new press.
        _rig.Host.StepSeconds(1);
        _rig.Release(CaptureScreenRig.CaptureButtonPoint);
        Assert.Equal(3, _rig.Moments.Count);
        Assert.Equal(["video on", "video off"], _rig.Events);
    }

    [Fact]
    public void Holds_are_timed_in_real_time_even_while_the_game_clock_is_paused()
    {
        _rig.Host.Engine.Clock.Paused = true;
        _rig.Hold(1.0);
        Assert.Equal(["video on", "video off"], _rig.Events);
    }

    [Fact]
    public void Without_the_lock_a_second_tap_right_after_a_release_takes_a_second_photo()
    {
        _rig.Hold(0.1);
        _rig.Hold(0.1);
        Assert.Equal(["photo", "photo"], _rig.Events);
    }

    [Fact]
    public void Hiding_the_controls_mid_recording_ends_the_video_and_leaves_the_button_idle()
    {
        // "video off" is expected straight after SetVisibility, with no frame stepped between.
        _rig.Press(CaptureScreenRig.CaptureButtonPoint);
        _rig.Host.StepSeconds(1);
        _rig.Screen.SetVisibility(false);
        Assert.Equal(["video on", "video off"], _rig.Events);
        Assert.False(_rig.Screen.isRecording);
        _rig.Release(CaptureScreenRig.CaptureButtonPoint);

        _rig.Screen.SetVisibility(true);
        // Twelve seconds exceed the whole 10.2 s limit, so a press that had survived the hiding
        // would show up as a second video.
        _rig.Host.StepSeconds(12);
        Assert.Equal(["video on", "video off"], _rig.Events);
        Assert.Equal((false, 0f, 1f), (_rig.Button.pressed, _rig.Button.countdown!.fillAmount, _rig.Button.button!.fillAmount));
    }

    [Fact]
    public void A_press_hidden_before_the_hold_delay_takes_no_photo()
    {
        // Press steps a single frame, well under the hold delay, so without the hiding this
        // release would take a photo.
        _rig.Press(CaptureScreenRig.CaptureButtonPoint);
        _rig.Screen.SetVisibility(false);
        _rig.Release(CaptureScreenRig.CaptureButtonPoint);
        _rig.Screen.SetVisibility(true);
        _rig.Host.StepSeconds(1);
        Assert.Empty(_rig.Events);
    }
}
