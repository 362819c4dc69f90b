using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Scan;

/// <summary>A guidance display: nodes shown and hidden together and a text label for the message.</summary>
public class FeedbackUI : Component
{
    public Node[] toggleMe = [];
    public Text? displayText;

    public virtual void EnableFeedback() => ToggleChildren(true);

    public virtual void EnableFeedback(FeedbackData? data)
    {
        Show(data);
        EnableFeedback();
    }

    public virtual void DisplayFeedback(FeedbackData? data) => Show(data);

    private void Show(FeedbackData? data)
    {
        if (data is null || displayText is null) return;
        Announce(data.message);
        displayText.text = data.message;
    }

    [RuntimeState] private string? _announced;

    /// <summary>Logs a message when the display starts showing it, so a run can be followed (and scripted) from its log.</summary>
    protected void Announce(string message)
    {
        if (message == _announced) return;
        _announced = message;
        Log.Info("Scan guidance: " + message);
    }

    public virtual void DisableFeedback()
    {
        _announced = null;
        ToggleChildren(false);
    }

    public void ToggleChildren(bool enable)
    {
        foreach (var node in toggleMe)
            if (node.Alive()) node.SetActive(enable);
    }
}
