using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Content;

/// <summary>What differs between the experiences' capture screens.</summary>
public sealed record CaptureScreenConfig
{
    /// <summary>The pumpkin carving screen: no lock after a release; the flow may hide the camera switch.</summary>
    public static CaptureScreenConfig Carving { get; } = new()
    {
        name = "Carving",
        lockAfterRelease = false,
        exposeCameraSwitchButton = true,
        countdownColor = new Color(1f, 0.45f, 0.1f),
    };

    /// <summary>The dog screen: the button locks for a second after each release.</summary>
    public static CaptureScreenConfig Dog { get; } = new()
    {
        name = "Dog",
        lockAfterRelease = true,
        cooldown = 1f,
        exposeCameraSwitchButton = false,
        countdownColor = new Color(0.2f, 0.75f, 0.95f),
    };

    public string name = "";
    public bool lockAfterRelease;
    public float cooldown = 1f;
    public float holdDelaySeconds = 0.2f;
    public float maxRecordingTimeSeconds = 10f;
    /// <summary>Whether the switch button is handed to the screen as <see cref="CapturePhaseUI.cameraSwitchButton"/>.</summary>
    public bool exposeCameraSwitchButton;
    public Color countdownColor = Color.Red;
    public string hint = "Tap for a photo, hold for a video";
}
