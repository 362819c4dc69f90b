using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Takes a picture of the camera view and carves it into the carving texture.</summary>
public sealed class CarvingManager
{
    public ICarvingTextureManipulatorFactory? textureManipulatorFactory;
    public ICarvingTextureSourceFactory? carvingTextureSourceFactory;
    public ICarvingTextureSource? carvingTextureSource;
    public ICarvingTextureManipulator? textureManipulator;

    /// <summary>The last carving result; null before the first carving.</summary>
    public Texture2D? CarvingTexture { get; private set; }

    public void Init()
    {
        textureManipulator = textureManipulatorFactory?.Create();
        carvingTextureSource = carvingTextureSourceFactory?.Create();
    }

    public void CarveDrawing()
    {
        if (carvingTextureSource is null || textureManipulator is null)
        {
            // A half-configured carving would hand the pumpkin a stale or missing drawing without a word.
            Log.Error("CarvingManager::ERROR: CarveDrawing needs a texture source and a texture manipulator; call Init with both factories set");
            return;
        }
        var picture = carvingTextureSource.GetTexture();
        CarvingTexture = textureManipulator.GetProcessedTexture(picture);
    }
}
