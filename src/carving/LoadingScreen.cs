using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving;

/// <summary>A cover that stays up for the display time it is given and then lets the view through.</summary>
public sealed class LoadingScreen : Component
{
    public CanvasGroup? thisCanvas;
    public float remainingDisplayTime;

    protected override void Start() => thisCanvas = GetComponent<CanvasGroup>();

    /// <summary>Lengthens (or, with a negative time, shortens) the time the cover stays up.</summary>
    public void AddDisplayTime(float time)
    {
        bool counting = remainingDisplayTime > 0f;
        remainingDisplayTime += time;
        if (remainingDisplayTime > 0f)
        {
            SetShown(true);
            return;
        }
        // Time left below zero would swallow the next positive time; a cover counting down would stay up for good.
        remainingDisplayTime = 0f;
        if (counting) SetShown(false);
    }

    protected override void Update()
    {
        if (remainingDisplayTime <= 0f) return;
        remainingDisplayTime -= Clock.DeltaTime;
        if (remainingDisplayTime > 0f) return;
        remainingDisplayTime = 0f;
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        // Called before the first frame (from content), the group is not taken yet.
        thisCanvas ??= GetComponent<CanvasGroup>();
        if (thisCanvas is null) return;
        thisCanvas.alpha = shown ? 1f : 0f;
        thisCanvas.blocksRaycasts = shown;
        thisCanvas.interactable = shown;
    }
}
