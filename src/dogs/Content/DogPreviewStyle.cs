using Kestrel.Capture.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>The dog's thumbnail, preview and share: the capture screen's sky blue, soft fades, and the product's share texts.</summary>
public static class DogPreviewStyle
{
    public static CapturePreviewStyle Style { get; } = new()
    {
        name = "Dog",
        accent = new Color(0.2f, 0.75f, 0.95f),
        onAccent = Color.White,
        fadeSeconds = 0.25f,
        cornerRadius = 32f,
        shareSubject = "Kestrel Barkley",
        shareText = "Kestrel Barkley",
    };
}
