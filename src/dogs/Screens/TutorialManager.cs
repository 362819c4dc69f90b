/*
 * Walks through an array of UIFader panels, with currentPanel as the position. Start passes the
 * panel count to the progress bar, hooks AdvanceTutorial to the button and fades in page 0. Each
 * advance fades the current panel out and the next one in; past the last it invokes
 * tutorialCompleted and schedules ResetTutorial.
 */
using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Dogs.Screens;

/// <summary>
/// A sequence of fading panels with a progress bar. The last advance reports completion (the flow
/// leaves its tutorial state) and, a moment later, puts the tutorial back on its first page.
/// </summary>
public sealed class TutorialManager : Component
{
    public float restartDelay = 1f;
    public TutorialUIController tutorialUI = new();
    public UIFader[] tutorialPanels = [];
    public CallbackList? tutorialCompleted;

    [RuntimeState] public int currentPanel;
    [RuntimeState] private bool _listening;

    protected override void Start()
    {
        tutorialCompleted ??= new CallbackList();
        tutorialUI.InitTutorialUIController(tutorialPanels.Length);
        if (tutorialUI.tutorialButton is { } button && !_listening)
        {
            button.onClick.AddListener(AdvanceTutorial);
            _listening = true;
        }
        // The panels' alpha must be 0 before FadeInPanel, because UIFader skips a fade when alpha
        // is already at its target and no fade is running.
        HideAll();
        currentPanel = 0;
        FadeInPanel(0);
    }

    protected override void OnDestroy()
    {
        tutorialUI.tutorialButton?.onClick.RemoveListener(AdvanceTutorial);
        _listening = false;
    }

    public void AdvanceTutorial()
    {
        // Between the last advance and the delayed reset, currentPanel lies past the array, so it
        // is checked before indexing.
        if (currentPanel < tutorialPanels.Length) tutorialPanels[currentPanel].TriggerFade(false);
        currentPanel++;
        if (currentPanel < tutorialPanels.Length)
        {
            FadeInPanel(currentPanel);
            return;
        }
        tutorialCompleted?.Invoke();
        StartTask(DelayedReset());
    }

    public void ResetTutorial()
    {
        HideAll();
        currentPanel = 0;
        FadeInPanel(0);
    }

    private IEnumerator DelayedReset()
    {
        yield return Wait.Seconds(restartDelay);
        ResetTutorial();
    }

    private void HideAll()
    {
        foreach (var p in tutorialPanels) p.SetState(false);
    }

    private void FadeInPanel(int i)
    {
        // With an empty panel array even page 0 is out of range.
        if (i >= tutorialPanels.Length) return;
        tutorialUI.UpdateTutorialProgress(i);
        tutorialPanels[i].TriggerFade(true);
    }
}
