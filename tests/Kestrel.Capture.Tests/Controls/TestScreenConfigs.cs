using Kestrel.Capture.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Controls;

/// <summary>The two kinds of capture screen the experiences configure, with the experiences' values.</summary>
internal static class TestScreenConfigs
{
    /// <summary>No lock after a release; the switch button is handed to the flow.</summary>
    public static CaptureScreenConfig Free { get; } = new()
    {
        name = "Free",
        lockAfterRelease = false,
        exposeCameraSwitchButton = true,
        countdownColor = new Color(1f, 0.45f, 0.1f),
    };

    /// <summary>The button locks for a second after each release; the switch stays the screen's own.</summary>
    public static CaptureScreenConfig Locking { get; } = new()
    {
        name = "Locking",
        lockAfterRelease = true,
        cooldown = 1f,
        exposeCameraSwitchButton = false,
        countdownColor = new Color(0.2f, 0.75f, 0.95f),
    };
}
