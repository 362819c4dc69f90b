using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Screens;

/// <summary>The tutorial's controls: the button that advances and the bar that shows how far the user is.</summary>
public sealed class TutorialUIController
{
    public Button? tutorialButton;
    public Image? tutorialProgress;
    public int panels;

    public void InitTutorialUIController(int count) => panels = count;

    public void UpdateTutorialProgress(int index)
    {
        if (tutorialProgress is null || panels <= 0) return;
        tutorialProgress.fillAmount = (index + 1) / (float)panels;
    }
}
