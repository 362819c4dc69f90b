using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Content;

/// <summary>How an experience's thumbnail, preview and share button look and what they share: its capture screen's visual language.</summary>
public sealed record CapturePreviewStyle
{
    public string name = "";
    /// <summary>The experience's accent: the thumbnail frame, the share button, the loading ring.</summary>
    public Color accent = Color.White;
    /// <summary>The colour of text on the accent.</summary>
    public Color onAccent = Color.Black;
    /// <summary>0 for immediate switches; the seconds of a soft fade otherwise.</summary>
    public float fadeSeconds;
    public float cornerRadius = 24f;
    public string shareLabel = "Share";
    public string shareSubject = "";
    public string shareText = "";
    public string videoErrorText = "This video cannot be played.";
}
