using System.Globalization;

namespace Kestrel.Carving.Scan;

/// <summary>A constraint display that shows the measured angle after the message, in whole degrees.</summary>
public sealed class RotationFeedback : FeedbackUI
{
    public override void EnableFeedback(FeedbackData? data)
    {
        DisplayFeedback(data);
        ToggleChildren(true);
    }

    public override void DisplayFeedback(FeedbackData? data)
    {
        if (data is null || displayText is null) return;
        Announce(data.message);
        displayText.text = data.messageData is { } value
            ? data.message + ": " + value.ToString("0", CultureInfo.InvariantCulture) + "°"
            : data.message;
    }
}
