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
        if (data is not null && displayText is not null) displayText.text = data.message;
        EnableFeedback();
    }

    public virtual void DisplayFeedback(FeedbackData? data)
    {
        if (data is not null && displayText is not null) displayText.text = data.message;
    }

    public virtual void DisableFeedback() => ToggleChildren(false);

    public void ToggleChildren(bool enable)
    {
        foreach (var node in toggleMe)
            if (node.Alive()) node.SetActive(enable);
    }
}
