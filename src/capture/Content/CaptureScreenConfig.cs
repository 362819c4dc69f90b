using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Content;

/// <summary>What differs between the experiences' capture screens; each experience holds its own.</summary>
public sealed record CaptureScreenConfig
{
    public string name = "";
    public bool lockAfterRelease;
    public float cooldown = 1f;
    public float holdDelaySeconds = 0.2f;
    public float maxRecordingTimeSeconds = 10f;
    /// <summary>Whether the switch button is handed to the screen as <see cref="CapturePhaseUI.cameraSwitchButton"/>.</summary>
    public bool exposeCameraSwitchButton;
    public Color countdownColor = Color.Red;
    public string hint = "Tap for a photo, hold for a video";
    /// <summary>Height of the capture button's centre above the bottom edge; raised where a bar sits under the controls.</summary>
    public float captureButtonHeight = 190f;
}
