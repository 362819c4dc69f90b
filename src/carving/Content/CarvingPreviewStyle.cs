using Kestrel.Capture.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content;

/// <summary>The carving's thumbnail, preview and share: the capture screen's pumpkin orange, switched at once, with the Halloween share texts.</summary>
public static class CarvingPreviewStyle
{
    public static CapturePreviewStyle Style { get; } = new()
    {
        name = "Carving",
        accent = new Color(1f, 0.45f, 0.1f),
        onAccent = Color.White,
        fadeSeconds = 0f,
        shareSubject = "Kestrel Halloween AR",
        shareText = "Happy Halloween from Kestrel!",
    };
}
