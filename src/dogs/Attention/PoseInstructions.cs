/*
 * Waits displayDelay seconds after pose mode is entered, then fires the animator trigger that
 * shows the hint. Leaving the mode during the wait cancels it, and the hint stays due for the next
 * entry; once shown, instructionsDisplayed blocks further waits.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs.Attention;

/// <summary>Shows the pose hint once, a moment after the user first enters pose mode.</summary>
public sealed class PoseInstructions : Component
{
    public Animator? instructionAnimator;
    public float displayDelay = 1f;
    public string displayTrigger = "Display";
    public string hideTrigger = "Reset";

    [RuntimeState] public bool instructionsDisplayed;
    [RuntimeState] public bool displayingInstructions;
    [RuntimeState] public FrameTask? delayedDisplay;

    public void EnterPoseMode()
    {
        if (instructionsDisplayed) return;
        // A second entry restarts the wait rather than leaving two tasks running.
        StopDelayedDisplay();
        delayedDisplay = StartTask(DisplayLater());
    }

    private IEnumerator DisplayLater()
    {
        yield return Wait.Seconds(displayDelay);
        // Cleared first, because DisplayInstructions calls StopDelayedDisplay, which would
        // otherwise stop the task that is running this very code.
        delayedDisplay = null;
        DisplayInstructions(true);
    }

    public void LeavePoseMode() => StopDelayedDisplay();

    public void StopDelayedDisplay()
    {
        if (delayedDisplay is null) return;
        StopTask(delayedDisplay);
        delayedDisplay = null;
    }

    public void DisplayInstructions(bool display)
    {
        if (displayingInstructions == display) return;
        StopDelayedDisplay();
        instructionsDisplayed = true;
        displayingInstructions = display;
        instructionAnimator?.SetTrigger(display ? displayTrigger : hideTrigger);
    }
}
