/*
 * Holds the current dog mode and passes each change to the display manager, the mode switcher and
 * that mode's callback list, in that order. Start subscribes to dog touches and applies interact
 * mode a frame later. The first touch sets Interacted, which fades the prompt; the select button
 * returns to interact mode, clears the flag and then raises onDogSelect.
 */
using System.Collections;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;

namespace Kestrel.Dogs.Attention;

/// <summary>
/// Switches the dog between its modes, hides the touch prompt after the first touch, and starts
/// the return to dog selection.
/// </summary>
public sealed class InteractionManager : Component
{
    public DogDisplayManager? dogManager;
    public UIFader? interactPrompt;
    public DogModeSwitcher? modeSwitcher;
    public DogMode currentMode = DogMode.interact;
    public CallbackList onDogSelect = new();
    public CallbackList onPoseMode = new();
    public CallbackList onInteractMode = new();

    [RuntimeState] public bool interacted;
    [RuntimeState] public Dictionary<DogMode, CallbackList> modeSwitchEvents = new();

    public bool Interacted
    {
        get => interacted;
        set
        {
            // Repeated touches stop here, so a fade is triggered only when the flag flips.
            if (interacted == value) return;
            interacted = value;
            interactPrompt?.TriggerFade(!value);
        }
    }

    protected override void Start()
    {
        dogManager ??= Engine.Current.Scenes.FindFirst<DogDisplayManager>(includeInactive: true);
        dogManager?.onDogInteraction?.AddListener(OnDogInteraction);
        modeSwitchEvents = new Dictionary<DogMode, CallbackList>
        {
            [DogMode.interact] = onInteractMode,
            [DogMode.pose] = onPoseMode,
        };
        StartTask(ResetControlNextFrame());
    }

    protected override void OnDestroy() => dogManager?.onDogInteraction?.RemoveListener(OnDogInteraction);

    private IEnumerator ResetControlNextFrame()
    {
        yield return null;
        modeSwitcher?.SwitchToMode(DogMode.interact, false);
        // With currentMode still at its default, interact, this returns at once, so the direct
        // call above is what sets the switcher and onInteractMode stays silent.
        ChangeInteractionState(DogMode.interact);
    }

    public void ChangeInteractionState(DogMode newMode)
    {
        if (newMode == currentMode) return;
        // Stored before the calls below, so a listener that asks for the same mode again returns
        // at the check above instead of recursing.
        currentMode = newMode;
        Log.Info("InteractionManager: mode " + newMode);
        dogManager?.SwitchDogMode(newMode);
        modeSwitcher?.SwitchToMode(newMode, true);
        if (modeSwitchEvents.TryGetValue(newMode, out var list)) list.Invoke();
    }

    public void SwitchInteractionState() =>
        ChangeInteractionState(currentMode == DogMode.interact ? DogMode.pose : DogMode.interact);

    public void OnDogInteraction() => Interacted = true;

    public void SelectDogButtonPressed()
    {
        ChangeInteractionState(DogMode.interact);
        Interacted = false;
        onDogSelect.Invoke();
    }

    public void ResetDogMode() => ChangeInteractionState(DogMode.interact);
}
