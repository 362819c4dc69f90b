using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The scan guidance panel. Displays: [0] the first scan step, [1…N] one per constraint in list
/// order, [N+1…] later steps. One display is shown at a time.
/// </summary>
public sealed class ScanConstraintsUI : Component
{
    public FeedbackUI[] displays = [];
    [RuntimeState] public int? displayedIndex;
    /// <summary>Number of constraints − 1; set by the scan manager.</summary>
    public int subIndices;

    /// <summary>Shows a step display: 0 for the first step, 2 and up for later ones (shifted past the constraint displays).</summary>
    public void DisplayState(int index)
    {
        if (index > 1) index += subIndices;
        if (displayedIndex != index) ChangeDisplayedStep(index, null);
    }

    /// <summary>Shows or updates the display of a constraint (index 1 plus the constraint's position).</summary>
    public void DisplayState(int index, FeedbackData? data)
    {
        int target = index + (data?.subIndex ?? 0);
        if (displayedIndex == target)
        {
            if (Valid(target)) displays[target].DisplayFeedback(data);
        }
        else
            ChangeDisplayedStep(target, data);
    }

    private void ChangeDisplayedStep(int index, FeedbackData? data)
    {
        if (!Valid(index))
        {
            Log.Error($"ScanConstraintsUI::ERROR: no display {index} (there are {displays.Length})");
            return;
        }
        if (displayedIndex is { } shown && Valid(shown)) displays[shown].DisableFeedback();
        displayedIndex = index;
        displays[index].EnableFeedback(data);
    }

    private bool Valid(int index) => index >= 0 && index < displays.Length && displays[index].Alive();
}
