/*
 * Sets up a state machine on a headless host for the flow tests, with communicators that complete
 * only when a test says so. The constructor fills the entries, lets the author callback change
 * them, and only then adds the manager, so the manager starts with the test's version. Enter and
 * leave events write "+state" and "-state" to the journal in the order they happen.
 */
using Kestrel.Dogs.Flow;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;

namespace Kestrel.Dogs.Tests.Flow;

/// <summary>A communicator the tests complete by hand.</summary>
public sealed class HandCommunicator : StateCommunicator
{
    public void Done() => Complete();
    public void Exit(string id) => ExitWithId(id);
}

/// <summary>The state machine alone: seven entries, each with a hand communicator and a journal of entering and leaving.</summary>
public sealed class FlowRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public ApplicationStateManager Flow { get; }
    public HandCommunicator[] Communicators { get; } = new HandCommunicator[ApplicationStateManager.StateCount];
    public List<string> Journal { get; } = new();

    public FlowRig(Action<StateData[]>? author = null)
    {
        Host.LoadMainScene("Main", _ => { });
        var node = new Node("Flow");
        var states = new StateData[ApplicationStateManager.StateCount];
        for (int i = 0; i < states.Length; i++)
        {
            // A local for each pass gives every listener its own state; capturing the loop counter
            // would leave them all with its final value.
            var state = (ApplicationStates)i;
            Communicators[i] = node.AddComponent<HandCommunicator>();
            states[i] = new StateData { state = state, stateName = state.ToString(), stateCommunicator = Communicators[i] };
            states[i].enableEvents.AddPersistentListener(() => Journal.Add("+" + state));
            states[i].disableEvents.AddPersistentListener(() => Journal.Add("-" + state));
        }
        author?.Invoke(states);
        Flow = node.AddComponent<ApplicationStateManager>(m => m.states = states);
    }

    /// <summary>
    /// Returns the rig's own communicator even when the author callback has put a different one
    /// into that entry.
    /// </summary>
    public HandCommunicator this[ApplicationStates s] => Communicators[(int)s];

    public List<string> Errors() => Host.LogSink.Errors.ToList();

    public void Dispose() => Host.Dispose();
}
