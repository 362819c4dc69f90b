using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Turns a camera picture into the padded black-and-white carving texture (cut-out, mask, filters).</summary>
public interface ICarvingTextureManipulator
{
    Texture2D GetProcessedTexture(Texture2D picture);
}
