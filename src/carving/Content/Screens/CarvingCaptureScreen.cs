using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Screens;

/// <summary>The carving's capture screen: the shared screen with the carving's settings.</summary>
public static class CarvingCaptureScreen
{
    /// <summary>No lock after a release; the flow may hide the camera switch.</summary>
    public static CaptureScreenConfig Config { get; } = new()
    {
        name = "Carving",
        lockAfterRelease = false,
        exposeCameraSwitchButton = true,
        countdownColor = new Color(1f, 0.45f, 0.1f),
        // Clear of the customization tray's tab bar below it.
        captureButtonHeight = 250f,
    };

    public static CapturePhaseUI Build(Node canvas) => CaptureScreens.Build(canvas, Config);
}
