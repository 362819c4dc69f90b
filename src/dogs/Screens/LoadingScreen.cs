/*
 * Keeps a cover up for a total of seconds: AddDisplayTime raises the total and shows the canvas
 * group, Update takes frame time off it and hides the group on the frame it runs out.
 */
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Screens;

/// <summary>A cover shown for a given time; more time can be added while it is up.</summary>
public sealed class LoadingScreen : Component
{
    [RuntimeState] public CanvasGroup? thisCanvas;
    [RuntimeState] public float remainingDisplayTime;

    protected override void Start() => thisCanvas = GetComponent<CanvasGroup>();

    public void AddDisplayTime(float seconds)
    {
        remainingDisplayTime += seconds;
        if (remainingDisplayTime > 0f) SetLoadingVisibility(true);
    }

    protected override void Update()
    {
        // A cover shown directly through SetLoadingVisibility has no time to count, so it is not
        // hidden here.
        if (remainingDisplayTime <= 0f) return;
        remainingDisplayTime -= Clock.DeltaTime;
        if (remainingDisplayTime > 0f) return;
        // The overshoot is dropped: 0.01 s left minus a 0.016 s frame gives -0.006, which would
        // otherwise shorten the next AddDisplayTime.
        remainingDisplayTime = 0f;
        SetLoadingVisibility(false);
    }

    public void SetLoadingVisibility(bool enabled)
    {
        thisCanvas ??= GetComponent<CanvasGroup>();
        if (thisCanvas is null) return;
        thisCanvas.alpha = enabled ? 1f : 0f;
        thisCanvas.blocksRaycasts = enabled;
        thisCanvas.interactable = enabled;
    }
}
