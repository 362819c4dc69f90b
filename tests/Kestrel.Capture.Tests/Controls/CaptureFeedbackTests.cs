/*
 * Follows CaptureFeedback through a photo and then a recording on one rig without the lock. The
 * order matters: the photo's flash must have faded before the recording starts, or the last check
 * could not tell whether the video's end had flashed.
 */
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Capture.Tests.Controls;

public class CaptureFeedbackTests
{
    [Fact]
    public void A_photo_flashes_the_screen_and_a_recording_shows_a_red_dot_and_its_running_time_in_place_of_the_hint()
    {
        using var rig = new CaptureScreenRig(TestScreenConfigs.Free);
        var feedback = rig.Screen.GetComponent<CaptureFeedback>()!;
        var flash = feedback.flash!;
        Assert.Equal(0f, flash.color.a);
        Assert.False(flash.raycastTarget); // the flash never eats a touch

        rig.Tap(CaptureScreenRig.CaptureButtonPoint);
        Assert.Equal(["photo"], rig.Events);
        // Tap has already stepped the release frame, so the flash may have begun to fade.
        Assert.True(flash.color.a > 0.7f, $"flash at {flash.color.a}");
        rig.Host.StepSeconds(0.4);
        Assert.Equal(0f, flash.color.a);

        rig.Press(CaptureScreenRig.CaptureButtonPoint);
        rig.Host.StepSeconds(0.3);
        Assert.True(feedback.recordingIndicator!.ActiveSelf);
        Assert.False(feedback.hint!.ActiveSelf);
        Assert.Equal("0:00", feedback.recordingTimer!.text);
        // About 0.15 s of recording plus 2.1 s gives some 2.25 s, shown as 0:02.
        rig.Host.StepSeconds(2.1);
        Assert.Equal("0:02", feedback.recordingTimer.text);
        rig.Release(CaptureScreenRig.CaptureButtonPoint);
        Assert.Equal(["photo", "video on", "video off"], rig.Events);
        Assert.False(feedback.recordingIndicator.ActiveSelf);
        Assert.True(feedback.hint.ActiveSelf);
        Assert.Equal(0f, flash.color.a); // the end of a video is not a photo
    }
}
