/*
 * Checks that CapturePhaseUI turns button taps and direct calls into the right requests. A
 * CaptureScreenRig records the requests in Events, and the tests compare the whole list, so an
 * extra request fails as well as a missing one.
 */
using Kestrel.Capture.Content;

namespace Kestrel.Capture.Tests.Controls;

/// <summary>The screen's own buttons and switches, for both variants.</summary>
public sealed class CapturePhaseUITests
{
    [Theory]
    [InlineData("Free", true)]
    [InlineData("Locking", false)]
    public void Back_and_camera_buttons_reach_the_flow_and_visibility_switches_the_controls(string variant, bool hasSwitchButton)
    {
        using var rig = new CaptureScreenRig(variant == "Locking" ? TestScreenConfigs.Locking : TestScreenConfigs.Free);
        rig.Tap(rig.CentreOf("Back Button"));
        rig.Tap(rig.CentreOf("Camera Switch Button"));
        Assert.Equal(["back", "toggle"], rig.Events);

        Assert.Equal(hasSwitchButton, rig.Screen.cameraSwitchButton is not null);
        // With Free the call hides the node; with Locking cameraSwitchButton is null and the node
        // stays active.
        rig.Screen.SetActiveCameraViewSwitchButton(false);
        Assert.Equal(!hasSwitchButton, rig.Screen.Node.FindDeep("Camera Switch Button")!.ActiveSelf);

        rig.Screen.SetVisibility(false);
        Assert.False(rig.Screen.captureUI!.ActiveSelf);
        rig.Tap(CaptureScreenRig.CaptureButtonPoint);
        Assert.Equal(["back", "toggle"], rig.Events);
    }

    [Fact]
    public void StopCapture_takes_a_photo_unless_a_recording_runs_then_it_only_stops_it()
    {
        using var rig = new CaptureScreenRig(TestScreenConfigs.Free);
        // The same call gives three results in turn: a photo, the end of the running video, and a
        // photo again once recording is over.
        rig.Screen.StopCapture();
        rig.Screen.StartVideoCapture();
        rig.Screen.StopCapture();
        rig.Screen.StopCapture();
        Assert.Equal(["photo", "video on", "video off", "photo"], rig.Events);
    }
}
