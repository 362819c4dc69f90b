using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Renders the camera view used for carving: a fresh picture on every call.</summary>
public interface ICarvingTextureSource
{
    Texture2D GetTexture();

    /// <summary>Ends the source when its content goes (its memory goes to the next load); it renders nothing afterwards.</summary>
    void Release()
    {
    }
}
