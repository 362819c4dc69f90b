namespace Kestrel.Dogs.Flow;

/// <summary>
/// One state's completion: it keeps the one-shot completion flag, which may be set early, and
/// steps the flow on when the state is (or becomes) current.
/// </summary>
public sealed class StateController
{
    public ApplicationStates thisState;
    public StateChangeEvent completeEvent = new();
    public StateChangeEvent reverseEvent = new();
    public StateJumpEvent jumpEvent;
    public bool stateActive;
    public bool stateComplete;

    public StateController(ApplicationStates state, Action<ApplicationStates> complete, Action<ApplicationStates> reverse, StateJumpEvent jump)
    {
        thisState = state;
        completeEvent.AddListener(complete);
        reverseEvent.AddListener(reverse);
        jumpEvent = jump;
    }

    public void ActivateController()
    {
        stateActive = true;
        if (stateComplete) StateCompleted();
    }

    public void DeactivateController()
    {
        stateActive = false;
        stateComplete = false;
    }

    public void CompleteState(bool complete)
    {
        stateComplete = complete;
        if (complete) StateCompleted();
    }

    /// <summary>Steps forward if the state is current; otherwise the flag waits until it is.</summary>
    public void StateCompleted()
    {
        if (!stateActive) return;
        completeEvent.Invoke(thisState);
        stateActive = false;
    }

    public void StateExitWithId(string id)
    {
        stateComplete = true;
        jumpEvent.Invoke(thisState, id);
        stateActive = false;
    }

    public void StepBackward() => reverseEvent.Invoke(thisState);
}
