using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving;

/// <summary>
/// The tutorial cards of the launch phase: one card shown at a time, a next button on every card
/// but the last, and a back button on the last that returns to the first.
/// </summary>
public sealed class Tutorial
{
    public TutorialStep[] tutorialSteps = [];
    public Node? TutorialObj;
    public Image? backgroundIllustration;
    public Button? nextStepButton;
    public Button? backButton;
    public string cardSwipeAudioID = "";
    public AudioData? cardSwipeAudioData;
    public int currentStep;

    private int CurrentStep
    {
        get => currentStep;
        set
        {
            if (value < 0 || value > tutorialSteps.Length - 1) return;
            currentStep = value;
            SetTutorialStepData();
        }
    }

    public void SetActiveTutorial(bool isActive)
    {
        if (isActive) StartTutorial();
        else StopTutorial();
    }

    private void StartTutorial()
    {
        TutorialObj?.SetActive(true);
        CurrentStep = 0;
        SetNavigationButtonsVisibility(true);
        cardSwipeAudioData = LookUpSound(cardSwipeAudioID);
        // A restart must not stack a second listener: one click would then skip a card.
        if (nextStepButton is not null)
        {
            nextStepButton.onClick.RemoveListener(NextStep);
            nextStepButton.onClick.AddListener(NextStep);
        }
        if (backButton is not null)
        {
            backButton.onClick.RemoveListener(Restart);
            backButton.onClick.AddListener(Restart);
        }
    }

    private void StopTutorial() => TutorialObj?.SetActive(false);

    /// <summary>Moves to the next card; the last card trades the next button for the back button.</summary>
    public void NextStep()
    {
        if (currentStep >= tutorialSteps.Length - 2) SetNavigationButtonsVisibility(false);
        CurrentStep = currentStep + 1;
        cardSwipeAudioData?.PlayAudio();
    }

    /// <summary>Back to the first card in forward mode.</summary>
    public void Restart()
    {
        CurrentStep = 0;
        SetNavigationButtonsVisibility(true);
        cardSwipeAudioData?.PlayAudio();
    }

    private void SetNavigationButtonsVisibility(bool navigateForward)
    {
        nextStepButton?.Node.SetActive(navigateForward);
        backButton?.Node.SetActive(!navigateForward);
    }

    private void SetTutorialStepData()
    {
        foreach (var step in tutorialSteps) step?.description?.SetActive(false);
        var current = tutorialSteps[currentStep];
        current?.description?.SetActive(true);
        if (backgroundIllustration is not null) backgroundIllustration.sprite = current?.illustration;
    }

    private static AudioData? LookUpSound(string id)
    {
        if (AudioManager.instance is not { IsAlive: true } table)
        {
            Log.Error($"Tutorial::ERROR: no carving audio table to find the sound '{id}'");
            return null;
        }
        return table.Find(id);
    }
}
