using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>
/// The dog experience's flow: one entry per state, the current position, and the mechanics of
/// stepping forward and back, jumping and taking named exits. Entry i describes state i.
/// </summary>
public sealed class ApplicationStateManager : Component
{
    public static readonly int StateCount = Enum.GetValues<ApplicationStates>().Length;

    public StateData[] states = Enumerable.Range(0, StateCount).Select(_ => new StateData()).ToArray();
    [RuntimeState] public int currentIndex;
    [RuntimeState] public StateJumpEvent? jumpEvent;

    public ApplicationStates CurrentState => (ApplicationStates)currentIndex;

    protected override void Awake()
    {
        jumpEvent = new StateJumpEvent();
        jumpEvent.AddListener(ProcessStep);
        foreach (var entry in states)
        {
            var state = entry.state;
            entry.InitControllers(_ => StepForward(state), _ => StepBackward(state), jumpEvent);
        }
        ActivateCurrentState();
    }

    public void CompleteCurrentState() => StepForward(CurrentState);

    /// <summary>Gives the state's entry this communicator, unless it has one already.</summary>
    public void HookupStateCommunicator(StateCommunicator communicator, ApplicationStates targetState)
    {
        var entry = states[(int)targetState];
        if (entry.stateCommunicator is not null) return;
        entry.stateCommunicator = communicator;
        if (entry.stateController is not null) communicator.InitializeCommunication(entry.stateController);
    }

    /// <summary>Authoring aid: numbers the entries by position and names them.</summary>
    public void SetupStates()
    {
        for (int i = 0; i < states.Length; i++)
        {
            states[i].state = (ApplicationStates)i;
            states[i].stateName = ((ApplicationStates)i).ToString();
        }
    }

    /// <summary>A named exit raised by a controller, looked up in the current state's table.</summary>
    public void ProcessStep(ApplicationStates currentState, string id)
    {
        if (states[currentIndex].targetDictionary.TryGetValue(id, out var target))
        {
            target.triggerEvent.Invoke();
            ChangeState(currentState, () => JumpToState((int)target.target));
            return;
        }
        Log.Error("ApplicationStateManager::ProcessStep: Unable to find target with id: " + id);
        StepForward(currentState);
    }

    public void ChangeState(ApplicationStates currentState, Action action)
    {
        if ((int)currentState != currentIndex)
        {
            Log.Error("ApplicationStateManager::" + currentState + " trying to change state, while in " + CurrentState);
            return;
        }
        states[currentIndex].DisableState();
        action();
        Log.Info("ApplicationStateManager: New State: " + CurrentState);
        states[currentIndex].EnableState();
    }

    public void StepForward(ApplicationStates currentState)
    {
        var successor = states[currentIndex].targetState;
        Action action = successor.set ? () => JumpToState((int)successor.targetState) : IncreaseCurrentIndex;
        ChangeState(currentState, action);
    }

    public void StepBackward(ApplicationStates currentState) => ChangeState(currentState, DecrementCurrentIndex);

    /// <summary>Moves to a state and clears its completion flag: a jump always makes the user go through it again.</summary>
    public void JumpToState(int targetIndex)
    {
        currentIndex = targetIndex;
        if (states[currentIndex].stateController is { } c) c.stateComplete = false;
    }

    /// <summary>Next state; the last one stays (and is left and entered again). A state completed in advance passes at once.</summary>
    public void IncreaseCurrentIndex()
    {
        if (currentIndex < states.Length - 1) currentIndex++;
    }

    public void DecrementCurrentIndex()
    {
        if (currentIndex <= 0) return;
        currentIndex--;
        if (currentIndex != 0 && states[currentIndex].stateController is { } c) c.stateComplete = false;
    }

    public void ActivateCurrentState() => states[currentIndex].stateController?.ActivateController();
}
