using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>Something that renders the current camera view into a readable texture.</summary>
public interface ITextureSource
{
    /// <summary>Renders now; every call overwrites the pixels earlier callers were given.</summary>
    Texture2D GetTexture();

    int GetWidth();

    int GetHeight();
}
