/*
 * Drives an AR session against a scripted device and compares the states it reports with the
 * expected order. Each test builds its own ARRig, sets the device up, steps the host and then
 * reads the rig's list of state changes and the provider's counters. The cases cover start-up, the
 * availability check, reset, disabling and the requests passed to the device. Because the list
 * grows during the whole test, tests that look at a later phase clear it first.
 */
using Kestrel.Platform.AR;
using Kestrel.Platform.Tests.Fixtures;
using static Kestrel.Platform.AR.ARSessionState;

namespace Kestrel.Platform.Tests.AR;

public sealed class ARSessionTests
{
    public enum Device
    {
        Tracking,
        StillInitializing,
        InstallWorks,
        InstallFails,
        InstallNotAttempted,
        Unsupported,
        None,
    }

    /// <summary>
    /// Each row lists the full sequence of changes, ending in the state the session stays in. Only
    /// rows that end in SessionInitializing or SessionTracking count as running.
    /// </summary>
    public static TheoryData<Device, ARSessionState[]> StartUps => new()
    {
        { Device.Tracking, [CheckingAvailability, Ready, SessionInitializing, SessionTracking] },
        { Device.StillInitializing, [CheckingAvailability, Ready, SessionInitializing] },
        { Device.InstallWorks, [CheckingAvailability, Installing, Ready, SessionInitializing, SessionTracking] },
        { Device.InstallFails, [CheckingAvailability, Installing, NeedsInstall] },
        { Device.InstallNotAttempted, [CheckingAvailability, NeedsInstall] },
        { Device.Unsupported, [CheckingAvailability, Unsupported] },
        { Device.None, [CheckingAvailability, Unsupported] },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void The_session_reports_every_state_change_in_order_as_it_starts(Device device, ARSessionState[] expected)
    {
        using var rig = new ARRig(p =>
        {
            p.SessionTrackingState = device == Device.StillInitializing ? SessionInitializing : SessionTracking;
            p.Availability = device switch
            {
                Device.InstallWorks or Device.InstallFails or Device.InstallNotAttempted => NeedsInstall,
                Device.Unsupported => Unsupported,
                _ => Ready,
            };
            // Matters only where the availability is NeedsInstall; the other devices never reach
            // the install step.
            p.InstallSucceeds = device != Device.InstallFails;
        }, withDevice: device != Device.None);
        // With updates switched off the session goes from the check straight to NeedsInstall,
        // without passing through Installing.
        rig.Session.attemptUpdate = device != Device.InstallNotAttempted;

        // Three frames cover the longest start-up, and since the whole list is compared, a
        // repeated or extra state in that time fails too.
        rig.Host.StepFrames(3);
        Assert.Equal(expected, rig.States);
        Assert.Equal(expected[^1], rig.Session.state);
        bool runs = expected[^1] is SessionInitializing or SessionTracking;
        Assert.Equal(runs, rig.Session.IsRunning);
        Assert.Equal(runs, rig.Provider.Running);
    }

    [Theory]
    [InlineData(Ready, Ready)]
    [InlineData(Unsupported, Unsupported)]
    [InlineData(NeedsInstall, Ready)]
    public void The_availability_check_ends_with_the_answer(ARSessionState availability, ARSessionState answer)
    {
        using var rig = new ARRig(p => p.Availability = availability);
        // The session's own start-up also checks availability in this frame. The count below
        // demands that the two together report CheckingAvailability once.
        var check = rig.Session.StartTask(rig.Session.CheckAvailability());
        rig.Host.Step();
        Assert.False(check.IsRunning);
        Assert.Contains(answer, rig.States);
        Assert.Equal(1, rig.States.Count(s => s == CheckingAvailability));
    }

    [Fact]
    public void Reset_forgets_what_was_tracked_and_initializes_again()
    {
        using var rig = new ARRig();
        rig.Host.Step();
        var anchor = rig.Anchors.AddAnchor(new Pose(new(0, 0, 1), System.Numerics.Quaternion.Identity))!;
        // The device has to report the anchor first, so that the reset has something tracked to
        // forget.
        rig.Host.Step();
        Assert.False(anchor.pending);
        rig.States.Clear();

        rig.Session.Reset();
        // Both the device reset and the new state are visible right after the call, without a
        // frame in between.
        Assert.Equal(1, rig.Provider.ResetCount);
        Assert.Equal(SessionInitializing, rig.Session.state);
        rig.Host.Step();
        Assert.Equal([SessionInitializing, SessionTracking], rig.States);
        Assert.False(anchor.IsAlive);
        Assert.Equal(0, rig.Anchors.trackableCount);
    }

    [Fact]
    public void A_reset_asked_before_the_session_runs_happens_when_it_starts()
    {
        using var rig = new ARRig();
        rig.Session.Reset();
        // The device is not running yet, so the request is held back and reaches it exactly once,
        // during start-up.
        Assert.Equal(0, rig.Provider.ResetCount);
        rig.Host.Step();
        Assert.Equal(1, rig.Provider.ResetCount);
        Assert.Equal(SessionTracking, rig.Session.state);
    }

    [Fact]
    public void Disabling_the_session_pauses_the_device_and_enabling_it_starts_over()
    {
        using var rig = new ARRig();
        rig.Host.Step();
        rig.States.Clear();

        rig.Session.Enabled = false;
        // The device pauses at once, before the next frame.
        Assert.False(rig.Provider.Running);
        rig.Host.Step();
        Assert.Equal([Ready], rig.States);

        rig.Session.Enabled = true;
        rig.Host.Step();
        // The leading Ready comes from the disabling above. Enabling adds no second
        // CheckingAvailability, so the known answer is reused.
        Assert.Equal([Ready, SessionInitializing, SessionTracking], rig.States);
        Assert.True(rig.Provider.Running);
    }

    [Fact]
    public void Current_tracking_mode_and_frame_rate_matching_follow_the_request_once_the_device_applied_it()
    {
        using var rig = new ARRig();
        rig.Session.requestedTrackingMode = TrackingMode.RotationOnly;
        rig.Session.matchFrameRateRequested = false;
        // Before the session has run, the current values simply read back the request.
        Assert.Equal((TrackingMode.RotationOnly, false), (rig.Session.currentTrackingMode, rig.Session.matchFrameRateEnabled));

        rig.Host.Step();
        Assert.Equal((TrackingMode.RotationOnly, false), (rig.Session.currentTrackingMode, rig.Session.matchFrameRateEnabled));
        Assert.Equal(TrackingMode.RotationOnly, rig.Provider.LastRequests!.TrackingMode);

        rig.Session.requestedTrackingMode = TrackingMode.PositionAndRotation;
        rig.Session.matchFrameRateRequested = true;
        // Once the device has run, a new request leaves the current values at what was last
        // applied, until the next frame applies it.
        Assert.Equal((TrackingMode.RotationOnly, false), (rig.Session.currentTrackingMode, rig.Session.matchFrameRateEnabled));
        rig.Host.Step();
        Assert.Equal((TrackingMode.PositionAndRotation, true), (rig.Session.currentTrackingMode, rig.Session.matchFrameRateEnabled));
    }
}
