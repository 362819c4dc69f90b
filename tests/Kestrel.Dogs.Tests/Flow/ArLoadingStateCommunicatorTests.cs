/*
 * Measures when the loading state ends as AR tracking comes and goes, using a scripted device and
 * a host that steps in frames of 0.01 s. The constructor installs the device and loads the main
 * scene; a test then calls Content to add the state machine and sets the device's tracking state
 * before or after that. The delay of about one second counts from the creation of the content, so
 * loading ends at that moment or when tracking arrives, whichever is later.
 */
using Kestrel.Dogs.Flow;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Shell;
using Kestrel.Shell.Content;

namespace Kestrel.Dogs.Tests.Flow;

public sealed class ArLoadingStateCommunicatorTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly HeadlessHost _host = new(Frame);
    private readonly ScriptedARProvider _device = new();

    public ArLoadingStateCommunicatorTests()
    {
        // The device is installed before the scene with the AR session is loaded, so the session
        // has it from the start.
        ARRuntime.Install(_host.Engine, _device);
        _host.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { AutomaticLoad = false }));
    }

    public void Dispose() => _host.Dispose();

    private (ApplicationStateManager Flow, ArLoadingStateCommunicator Loading) Content()
    {
        var root = new Node("Dogs");
        root.AddComponent<AccessSceneData>();
        var loading = root.AddComponent<ArLoadingStateCommunicator>();
        // Only the loading entry gets a communicator. Nothing completes the later states, so the
        // flow rests in tutorial once loading ends.
        var states = Enumerable.Range(0, ApplicationStateManager.StateCount)
            .Select(i => new StateData { state = (ApplicationStates)i }).ToArray();
        states[0].stateCommunicator = loading;
        var flow = root.AddComponent<ApplicationStateManager>(m => m.states = states);
        return (flow, loading);
    }

    private ARSession Session => Engine.Current.Scenes.FindFirst<ARSession>()!;

    /// <summary>Seconds from now until the flow leaves loading.</summary>
    private double TimeUntilTutorial(ApplicationStateManager flow)
    {
        double start = _host.Engine.Clock.TimeAsDouble;
        // Gives up after 5 simulated seconds, so a flow that never leaves loading fails here
        // instead of running on.
        Assert.True(_host.StepUntil(() => flow.CurrentState == ApplicationStates.tutorial, 5));
        return _host.Engine.Clock.TimeAsDouble - start;
    }

    [Fact]
    public void With_tracking_already_on_loading_ends_the_delay_later()
    {
        // Lets the session reach tracking before the content exists, so the whole delay is still
        // to come.
        _host.StepSeconds(0.5);
        Assert.Equal(ARSessionState.SessionTracking, Session.state);
        var (flow, _) = Content();

        Assert.InRange(TimeUntilTutorial(flow), 1.0 - Frame, 1.0 + 2 * Frame);
    }

    [Fact]
    public void Tracking_reached_after_three_tenths_ends_loading_seven_tenths_later()
    {
        _device.SessionTrackingState = ARSessionState.SessionInitializing;
        var (flow, loading) = Content();
        _host.StepSeconds(0.3);
        Assert.Equal(ApplicationStates.loading, flow.CurrentState);

        // 0.3 s of the one-second delay has passed, which leaves 0.7 s to wait from here.
        _device.SessionTrackingState = ARSessionState.SessionTracking;
        double sinceTracking = TimeUntilTutorial(flow);

        Assert.InRange(sinceTracking, 0.7 - Frame, 0.7 + 3 * Frame);
        // The field holds the remaining time after tracking arrives, not the full delay it started
        // with.
        Assert.InRange(loading.autoLoadDelay, 0.7f - 2 * (float)Frame, 0.7f + 2 * (float)Frame);
    }

    [Fact]
    public void Tracking_reached_late_ends_loading_at_once_and_other_states_never_do()
    {
        _device.SessionTrackingState = ARSessionState.SessionInitializing;
        var (flow, _) = Content();
        _host.StepSeconds(1.5);
        Assert.Equal(ApplicationStates.loading, flow.CurrentState);

        // At 1.5 s the delay is already used up, so two frames are enough to notice tracking and
        // leave loading.
        _device.SessionTrackingState = ARSessionState.SessionTracking;
        _host.Step();
        _host.Step();

        Assert.Equal(ApplicationStates.tutorial, flow.CurrentState);
    }

    [Fact]
    public void An_unsupported_phone_stays_in_loading()
    {
        _device.Availability = ARSessionState.Unsupported;
        var (flow, _) = Content();
        // Three seconds is well past the delay, which shows that time alone does not end loading.
        _host.StepSeconds(3);

        Assert.Equal(ARSessionState.Unsupported, Session.state);
        Assert.Equal(ApplicationStates.loading, flow.CurrentState);
    }

    [Fact]
    public void With_tracking_already_on_a_tracking_blip_during_the_delay_does_not_end_loading_early()
    {
        _host.StepSeconds(0.5);
        var (flow, _) = Content();
        _host.StepSeconds(0.2);
        // Tracking drops for three frames and returns about 0.23 s after creation. Treating that
        // return as the first arrival would change the wait.
        _device.SessionTrackingState = ARSessionState.SessionInitializing;
        _host.StepFrames(3);
        _device.SessionTrackingState = ARSessionState.SessionTracking;

        // Still the one delay from creation: about 0.77 s to go, not at once.
        Assert.InRange(TimeUntilTutorial(flow), 0.75 - 2 * Frame, 0.75 + 3 * Frame);
    }

    [Fact]
    public void A_communicator_destroyed_while_waiting_for_tracking_leaves_nothing_on_the_session()
    {
        _device.SessionTrackingState = ARSessionState.SessionInitializing;
        // The session may have other listeners, so the test compares against this count and not
        // against zero.
        int before = Session.stateChanged.RuntimeCount;
        var (_, loading) = Content();
        _host.Step();
        Assert.Equal(before + 1, Session.stateChanged.RuntimeCount);

        EngineObject.Destroy(loading.Node);
        // The count is read a frame after Destroy, once the removal has taken effect.
        _host.Step();
        Assert.Equal(before, Session.stateChanged.RuntimeCount);
        // Tracking arrives after the communicator is gone, and the run goes past the full delay so
        // that a late callback would show up as an error.
        _device.SessionTrackingState = ARSessionState.SessionTracking;
        _host.StepSeconds(1.5);
        Assert.Empty(_host.LogSink.Errors);
    }
}
