using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>The dog's capture screen: the shared screen with the dog's settings.</summary>
public static class DogCaptureScreen
{
    /// <summary>The button locks for a second after each release; the camera switch stays the screen's own.</summary>
    public static CaptureScreenConfig Config { get; } = new()
    {
        name = "Dog",
        lockAfterRelease = true,
        cooldown = 1f,
        exposeCameraSwitchButton = false,
        countdownColor = new Color(0.2f, 0.75f, 0.95f),
    };

    public static CapturePhaseUI Build(Node canvas) => CaptureScreens.Build(canvas, Config);
}
