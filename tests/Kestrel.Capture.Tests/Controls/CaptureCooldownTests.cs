/*
 * Covers the one-second lock that a finger release puts on the capture button. The tests drive a
 * CaptureScreenRig built with the Locking config and read the outcome from its Events and the
 * button's locked flag; xUnit makes a new instance, and so a new rig, for each test.
 */
using Kestrel.Capture.Content;

namespace Kestrel.Capture.Tests.Controls;

/// <summary>The screen built with the lock after each release (the dog's capture screen).</summary>
public sealed class CaptureCooldownTests : IDisposable
{
    private readonly CaptureScreenRig _rig = new(TestScreenConfigs.Locking);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_touch_within_the_cooldown_is_ignored_entirely_and_one_after_it_works()
    {
        _rig.Hold(0.1);
        Assert.True(_rig.Button.locked);

        // The second hold starts about 0.4 s into the lock and ends near 0.95 s, so it yields
        // neither a video nor a second "down".
        _rig.Host.StepSeconds(0.4);
        _rig.Hold(0.5);
        Assert.Equal(["photo"], _rig.Events);
        Assert.Single(_rig.Moments, m => m.Moment == "down");
        Assert.Equal((0f, 1f), (_rig.Button.countdown!.fillAmount, _rig.Button.button!.fillAmount));

        _rig.Host.StepSeconds(0.5);
        Assert.False(_rig.Button.locked);
        _rig.Hold(0.1);
        Assert.Equal(["photo", "photo"], _rig.Events);
    }

    [Fact]
    public void The_time_limit_release_does_not_lock_but_a_finger_release_does()
    {
        _rig.Press(CaptureScreenRig.CaptureButtonPoint);
        _rig.Host.StepSeconds(10.4);
        Assert.False(_rig.Button.locked);
        _rig.Release(CaptureScreenRig.CaptureButtonPoint);
        _rig.Hold(0.1);
        Assert.Equal(["video on", "video off", "photo"], _rig.Events);
        Assert.True(_rig.Button.locked);
    }

    [Fact]
    public void Disabling_the_button_clears_the_lock()
    {
        _rig.Hold(0.1);
        // No time passes between the two holds, so only the disabling can have lifted the lock.
        _rig.Button.Enabled = false;
        _rig.Button.Enabled = true;
        Assert.False(_rig.Button.locked);
        _rig.Hold(0.1);
        Assert.Equal(["photo", "photo"], _rig.Events);
    }
}
