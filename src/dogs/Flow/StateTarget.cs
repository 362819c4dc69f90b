/*
 * Pairs an exit id with its destination; StateData indexes these by idString, so ids must differ
 * within a state.
 */
namespace Kestrel.Dogs.Flow;

/// <summary>A named exit of a state.</summary>
public sealed class StateTarget
{
    public string idString = "";
    public StateTargetEvent stateData = new();

    public StateTarget() { }

    public StateTarget(string id, ApplicationStates target)
    {
        idString = id;
        stateData = new StateTargetEvent { target = target };
    }
}
