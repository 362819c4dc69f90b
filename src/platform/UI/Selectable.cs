/*
 * Derives one state from the interactable flag, the canvas groups and two pointer flags, and fades
 * the target graphic's tint when that state changes. The pointer handlers update a flag and call
 * ApplyState at once; Update calls it too, to catch changes that come without a pointer event, and
 * then advances the fade. Enabling applies the state without a fade, and disabling resets it.
 */
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// Base of controls: an interactable flag (combined with the enclosing canvas groups) and a
/// colour-tint transition of the target graphic for the normal, highlighted, pressed and
/// disabled states.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic tinted by the transition; the graphic on the same node when not set.</summary>
    public Graphic? targetGraphic;

    /// <summary>
    /// Both flags are tracked even while the control is not interactable, so the right state shows
    /// as soon as it becomes interactable again.
    /// </summary>
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _appliedOnce;
    private SelectionState _applied;

    /// <summary>Interactable itself and inside canvas groups that allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.GetEffective(Node).Interactable;

    /// <summary>
    /// The order is the priority: a control held down stays Pressed when the pointer leaves it, and
    /// turns Normal on release outside.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled :
        _pointerDown ? SelectionState.Pressed :
        _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void Awake()
    {
        RectTransform.Ensure(Node);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pointerInside = _pointerDown = false;
        // The tint goes back to white below, so the next OnEnable must apply its state even if it
        // equals the last one.
        _appliedOnce = false;
        if (targetGraphic is { IsAlive: true } g && transition == Transition.ColorTint) g.CrossFadeColor(Color.White, 0f);
    }

    protected override void Update()
    {
        ApplyState(instant: false);
        if (targetGraphic is { IsAlive: true } g) g.AdvanceFade();
    }

    private void ApplyState(bool instant)
    {
        var state = currentSelectionState;
        if (_appliedOnce && state == _applied) return;
        _appliedOnce = true;
        _applied = state;
        // The state is already recorded here, so a graphic assigned later gets its tint at the
        // next state change.
        if (transition != Transition.ColorTint || targetGraphic is not { IsAlive: true } g) return;
        // The multiplier scales whichever colour the switch picks.
        var tint = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        g.CrossFadeColor(tint, instant ? 0f : colors.fadeDuration);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }
}
