using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Renders the camera view used for carving: a fresh picture on every call.</summary>
public interface ICarvingTextureSource
{
    Texture2D GetTexture();
}
