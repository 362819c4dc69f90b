using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>Something that renders the current camera view into a readable texture.</summary>
public interface ITextureSource
{
    /// <summary>Renders now; every call overwrites the pixels earlier callers were given.</summary>
    Texture2D GetTexture();

    /// <summary>
    /// Renders now like <see cref="GetTexture"/>, or returns null when nothing could be rendered
    /// (no camera), so a caller never takes the previous capture for a new one.
    /// </summary>
    Texture2D? TryGetTexture() => GetTexture();

    int GetWidth();

    int GetHeight();
}
