/*
 * Runs one state of a flow: InitControllers indexes the authored exits by id and builds the
 * controller that the communicator is given, then EnableState and DisableState drive the fader,
 * the callbacks and that controller. Call InitControllers first; until then stateController is
 * null and both methods silently skip it.
 */
using Kestrel.Dogs.Screens;
using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Everything one state owns: its panel, its entering and leaving lists, its communicator, its exits and its fixed successor.</summary>
public sealed class StateData
{
    public string stateName = "";
    public ApplicationStates state;
    public UIFader? uiController;
    public StateCommunicator? stateCommunicator;
    public StateController? stateController;
    public Dictionary<string, StateTargetEvent> targetDictionary = new(StringComparer.Ordinal);
    public NullableApplicationState targetState = new();
    public CallbackList enableEvents = new();
    public CallbackList disableEvents = new();
    public StateTarget[] stateTargets = Array.Empty<StateTarget>();

    public void InitControllers(Action<ApplicationStates> stateComplete, Action<ApplicationStates> reverseState, StateJumpEvent jumpState)
    {
        // Lets a repeated call rebuild the lookup instead of reporting every exit as a duplicate.
        targetDictionary.Clear();
        foreach (var target in stateTargets)
        {
            if (!targetDictionary.TryAdd(target.idString, target.stateData))
                Log.Error($"ApplicationStateManager::ERROR: {state} has two exits with the id {target.idString}; the first one is kept");
        }
        stateController = new StateController(state, stateComplete, reverseState, jumpState);
        stateCommunicator?.InitializeCommunication(stateController);
    }

    public void EnableState()
    {
        uiController?.TriggerFade(true);
        // Listeners run before the controller is activated; DisableState likewise runs its list
        // before deactivating it.
        enableEvents.Invoke();
        stateController?.ActivateController();
    }

    public void DisableState()
    {
        disableEvents.Invoke();
        uiController?.TriggerFade(false);
        stateController?.DeactivateController();
    }

    public void ChangeStateCommunicator(StateCommunicator newCommunicator)
    {
        stateCommunicator = newCommunicator;
        // Without a controller yet, storing is enough: InitControllers initializes whichever
        // communicator it finds.
        if (stateController is not null) newCommunicator.InitializeCommunication(stateController);
    }
}
