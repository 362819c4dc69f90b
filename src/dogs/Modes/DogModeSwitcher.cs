/*
 * Maps each mode to an animated and an immediate clip action in Start; SwitchToMode then locks the
 * button and runs one of them. Before Start the map is empty, so a switch moves no clip.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs;

/// <summary>
/// The mode switch control: its clip's beginning shows <c>interact</c>, its end <c>pose</c>. Each
/// switch locks the button for a moment so a quick second tap cannot interrupt the dog's change.
/// </summary>
public sealed class DogModeSwitcher : Component
{
    public Kestrel.Platform.Animation.Animation? anim;
    public string clipName = "";
    public float animSpeed = 1f;
    public Button? switchButton;
    public float lockDuration = 0.25f;

    [RuntimeState] public AnimationController? animController;
    [RuntimeState] public Dictionary<DogMode, DogModeActions> modeAnimMapping = new();

    protected override void Start()
    {
        animController = new AnimationController(anim, clipName, animSpeed);
        // Both transitions continue from the clip's current time while it plays, so switching back
        // halfway turns the clip round instead of jumping to an end.
        modeAnimMapping[DogMode.pose] = new DogModeActions { transition = animController.PlayFromTime, jump = animController.JumpToEnd };
        modeAnimMapping[DogMode.interact] = new DogModeActions { transition = animController.ReverseFromTime, jump = animController.JumpToBeginning };
        StartTask(FindButton());
    }

    public void SwitchToMode(DogMode newMode, bool animate)
    {
        StartTask(ButtonLock());
        if (!modeAnimMapping.TryGetValue(newMode, out var actions)) return;
        if (animate) actions.transition();
        else actions.jump();
    }

    private IEnumerator FindButton()
    {
        yield return null;
        switchButton ??= Node.GetComponentInParent<Button>();
    }

    private IEnumerator ButtonLock()
    {
        // Gives FindButton a frame to fill in the button; if there is still none, the switch goes
        // ahead without a lock.
        if (switchButton is null) yield return null;
        if (switchButton is null) yield break;
        switchButton.interactable = false;
        yield return Wait.Seconds(lockDuration);
        switchButton.interactable = true;
    }
}
