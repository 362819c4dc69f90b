using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving;

/// <summary>Switches a panel group fully on or off at once: opacity and, optionally, its input.</summary>
public sealed class CanvasGroupFader : Component
{
    public CanvasGroup? canvasGroup;
    public bool modifyInteraction = true;
    public bool modifyRaycasts = true;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>() ?? canvasGroup;

    public void TriggerFade(bool fadeIn)
    {
        if (!IsAlive || !Node.ActiveInHierarchy || canvasGroup is null) return;
        canvasGroup.alpha = fadeIn ? 1f : 0f;
        if (modifyInteraction) canvasGroup.interactable = fadeIn;
        if (modifyRaycasts) canvasGroup.blocksRaycasts = fadeIn;
    }
}
