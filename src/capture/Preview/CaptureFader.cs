using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>
/// Shows and hides a capture panel through its canvas group: opacity, touches and input go
/// together. With <see cref="fadeSeconds"/> 0 the switch is immediate; otherwise the opacity runs
/// over that many seconds of real time, for experiences with a softer look.
/// </summary>
public sealed class CaptureFader : Component
{
    public CanvasGroup? canvasGroup;
    public float fadeSeconds;
    [RuntimeState] public bool shown = true;
    private float _target = 1f;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    public void TriggerFade(bool fadeIn)
    {
        if (canvasGroup is null) return;
        shown = fadeIn;
        _target = fadeIn ? 1f : 0f;
        canvasGroup.interactable = fadeIn;
        canvasGroup.blocksRaycasts = fadeIn;
        if (fadeSeconds <= 0f) canvasGroup.alpha = _target;
    }

    /// <summary>Shows or hides at once, whatever the fade time.</summary>
    public void SetState(bool visible)
    {
        TriggerFade(visible);
        if (canvasGroup is not null) canvasGroup.alpha = _target;
    }

    protected override void Update()
    {
        if (canvasGroup is null || fadeSeconds <= 0f || canvasGroup.alpha == _target) return;
        float step = Engine.Current.Clock.UnscaledDeltaTime / fadeSeconds;
        canvasGroup.alpha = canvasGroup.alpha < _target
            ? MathF.Min(_target, canvasGroup.alpha + step)
            : MathF.Max(_target, canvasGroup.alpha - step);
    }
}
