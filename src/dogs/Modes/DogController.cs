using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs;

/// <summary>
/// The dog on its root node: switches between its modes (hiding a change after a touch behind
/// the mode's exit transition), plays the touch animation when one of its colliders is tapped,
/// and ignores touches while a reaction plays (the animator's idle state keeps that flag).
/// </summary>
public sealed class DogController : Component
{
    public Node? collider;
    public Animator? dogAnimator;
    public DogMode initialMode = DogMode.interact;
    public DogModeMapping[] dogModes = [];

    [RuntimeState] public Node? cameraTransform;
    [RuntimeState] public CallbackList onInteract = new();
    [RuntimeState] public Dictionary<DogMode, DogModeData> modeMapping = new();
    [RuntimeState] public DogModeData? selectedData;
    [RuntimeState] public DogHeadController? headController;
    [RuntimeState] public DogStateTransition? activeTransition;

    /// <summary>A reaction animation is playing; touches are ignored meanwhile.</summary>
    public bool dogIsReacting { get; set; }

    /// <summary>Where placement casts its floor ray from: the dog's root.</summary>
    public Node planeRaycastOrigin => Node;

    /// <summary>The mode currently selected, when there is one.</summary>
    public DogMode? CurrentMode
    {
        get
        {
            foreach (var (mode, data) in modeMapping) if (ReferenceEquals(data, selectedData)) return mode;
            return null;
        }
    }

    protected override void Awake()
    {
        foreach (var mapping in dogModes)
        {
            modeMapping[mapping.mode] = mapping.data;
            if (mapping.data.exitTransition is { } exit) exit.transitionCompleteEvent = TransitionComplete;
        }
        ChangeMode(initialMode);
        headController = Node.GetComponentInChildren<DogHeadController>(includeInactive: true);
        var cameraNode = Camera.main?.Node;
        if (modeMapping.TryGetValue(DogMode.interact, out var interact)) interact.lookAtTarget = cameraNode;
        else Log.Error("DogController::Error: no interact mode on " + Node.Name);
        dogIsReacting = false;
        cameraTransform = cameraNode;
        foreach (var events in Node.GetComponentsInChildren<DogColliderEvents>(includeInactive: true))
            events.OnDogPointerClicked.AddListener(OnDogTapped);
    }

    protected override void OnDestroy() => onInteract.RemoveAllListeners();

    /// <summary>Gives the dog its touch list (with <paramref name="interactionCallback"/> on it) and turns it to the camera.</summary>
    public void InitDog(Action? interactionCallback)
    {
        onInteract = new CallbackList();
        if (interactionCallback is not null) onInteract.AddListener(interactionCallback);
        LookAtMainCamera();
    }

    /// <summary>Turns the dog about its vertical axis to face the main camera.</summary>
    public void LookAtMainCamera()
    {
        var cam = Camera.main?.Node ?? cameraTransform;
        if (cam is null) return;
        var target = new Vector3(cam.Position.X, Node.Position.Y, cam.Position.Z);
        if (Vector3.DistanceSquared(target, Node.Position) < 1e-10f) return;
        Node.LookAt(target);
    }

    public void ChangeMode() => ChangeMode(initialMode);

    public void ChangeMode(DogMode newMode)
    {
        if (activeTransition is not null)
        {
            activeTransition.StopTransition();
            activeTransition = null;
            Log.Error("There is an active transition. Don't change dog mode.");
            return;
        }
        if (selectedData?.exitTransition is not { } exit)
        {
            ChangeModeState(newMode);
            return;
        }
        activeTransition = exit;
        exit.TriggerTransition(selectedData.interacted, () => ChangeModeState(newMode));
    }

    public void TransitionComplete() => activeTransition = null;

    public void OnDogTapped()
    {
        if (dogIsReacting) return;
        onInteract.Invoke();
        if (selectedData is not null) selectedData.interacted = true;
        PlayInteractionAnimation();
    }

    public void PlayTriggerAnimation(string? trigger)
    {
        if (string.IsNullOrEmpty(trigger) || dogAnimator is null) return;
        dogIsReacting = true;
        dogAnimator.SetTrigger(trigger);
    }

    public void PlayInteractionAnimation() => PlayTriggerAnimation(selectedData?.animationTrigger);

    public void PlayResetAnimation()
    {
        if (selectedData is not { interacted: true } data) return;
        if (!string.IsNullOrEmpty(data.resetTrigger) && dogAnimator is not null) dogAnimator.SetTrigger(data.resetTrigger);
        data.interacted = false;
        dogIsReacting = false;
    }

    public void ActivateMode(DogModeData data)
    {
        data.ActivateMode();
        if (data.lookAtTarget is not null && headController is not null) headController.lookAtTarget = data.lookAtTarget;
    }

    public void ChangeModeState(DogMode newMode)
    {
        if (selectedData is not null) PlayResetAnimation();
        if (modeMapping.TryGetValue(newMode, out var data))
        {
            selectedData = data;
            ActivateMode(data);
        }
        else
        {
            selectedData = null;
            Log.Error("Unable to find mode: " + newMode);
        }
    }
}
