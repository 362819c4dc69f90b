/*
 * Opens and closes the customization tray and keeps its backdrop button in step with it. ShowWall
 * is the common path: it records the new state through IsWallUp, then either jumps to the end pose
 * or animates there with a sound. Presses on the container's button toggle the tray, a pointer
 * press on this component closes it, and activating a tab opens it. Enabling the component puts it
 * back to closed.
 */
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// The customization tray that slides up over the camera view. Its animator's
/// "CustomizationTray" state plays at the speed of the float parameter "direction"
/// (1 opening, -1 closing, 0 held), so a reversal starts from wherever the tray is.
/// </summary>
public sealed class CustomizationWallUI : Component, IPointerDownHandler
{
    public const string TrayState = "CustomizationTray";
    public const string DirectionParameter = "direction";

    public Animator? customizationUIAnimator;
    public CustomizationTypeSelection? customizationPanelsContainer;
    public Button? bg;
    [RuntimeState] public bool isWallUp;
    public string drawerOpenAudioID = "";
    public string drawerCloseAudioID = "";
    [RuntimeState] public AudioData? drawerOpenAudioData;
    [RuntimeState] public AudioData? drawerCloseAudioData;

    public bool IsWallUp
    {
        get => isWallUp;
        set
        {
            // Stored before the null check, so the state is right even without a backdrop.
            isWallUp = value;
            if (bg is null) return;
            // The backdrop takes input only while the tray is up; otherwise it would catch presses
            // meant for the view behind it.
            bg.interactable = value;
            if (bg.targetGraphic is { } graphic) graphic.raycastTarget = value;
        }
    }

    protected override void Start()
    {
        if (customizationPanelsContainer is not null)
        {
            customizationPanelsContainer.GetComponent<Button>()?.onClick.AddListener(SwitchPosition);
            customizationPanelsContainer.CustomizationTabActivated?.AddListener(OnCustomizationTabActivated);
        }
        var audio = AudioManager.instance;
        drawerOpenAudioData = audio?.Find(drawerOpenAudioID);
        drawerCloseAudioData = audio?.Find(drawerCloseAudioID);
    }

    protected override void OnEnable()
    {
        // Each enable starts closed, with no animation or sound, whatever the state was when the
        // component was disabled.
        IsWallUp = false;
        SetWallPosition(false);
    }

    public void ShowWall(bool isUp, bool animate)
    {
        IsWallUp = isUp;
        if (!animate)
        {
            SetWallPosition(isUp);
            return;
        }
        AnimateWall(isUp);
        (isUp ? drawerOpenAudioData : drawerCloseAudioData)?.PlayAudio();
    }

    public void SwitchPosition() => ShowWall(!isWallUp, true);

    public void OnPointerDown(PointerEventData eventData) => ShowWall(false, true);

    public void SetTrailsSelectionUIVisibility(bool isTrailsTabVisible) =>
        customizationPanelsContainer?.SetTabVisibility(CustomizationType.TrailAccessory, isTrailsTabVisible);

    private void OnCustomizationTabActivated()
    {
        // Switching tabs while the tray is already up must not replay the opening animation and
        // sound.
        if (!isWallUp) ShowWall(true, true);
    }

    private void AnimateWall(bool isOpen)
    {
        if (customizationUIAnimator is null || !customizationUIAnimator.IsActiveAndEnabled) return;
        // Normalized time can run past the ends of the state, so it is clamped: closing from 1.3
        // starts at 1, while reversing at 0.4 carries on from 0.4.
        float from = Math.Clamp(customizationUIAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 1f);
        customizationUIAnimator.SetFloat(DirectionParameter, isOpen ? 1f : -1f);
        customizationUIAnimator.Play(TrayState, 0, from);
    }

    private void SetWallPosition(bool isOpen)
    {
        if (customizationUIAnimator is null) return;
        // Speed 0 holds the tray at the chosen end: time 1 is open, 0 is closed.
        customizationUIAnimator.SetFloat(DirectionParameter, 0f);
        customizationUIAnimator.Play(TrayState, 0, isOpen ? 1f : 0f);
    }
}
