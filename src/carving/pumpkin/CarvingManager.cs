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

    /// <summary>What the last <see cref="CarveDrawing"/> made of the picture.</summary>
    public CarvingOutcome LastOutcome { get; private set; }

    /// <summary>Change of any grid cell's mean luminance above which the drawing area counts as changed.</summary>
    public float drawingChangeThreshold = 0.06f;

    private float[]? _lastSignature;

    public void Init()
    {
        textureManipulator = textureManipulatorFactory?.Create();
        carvingTextureSource = carvingTextureSourceFactory?.Create();
    }

    /// <summary>
    /// Lets go of the picture source and the manipulator when the content goes: their
    /// screen-sized pictures go to the next load instead of waiting for a collection. The last
    /// carving stays; nothing more can be carved until the next <see cref="Init"/>.
    /// </summary>
    public void Release()
    {
        carvingTextureSource?.Release();
        textureManipulator?.Release();
        carvingTextureSource = null;
        textureManipulator = null;
    }

    /// <summary>Carves the current camera picture; a failure leaves <see cref="CarvingTexture"/> as it was.</summary>
    public CarvingOutcome CarveDrawing()
    {
        if (carvingTextureSource is null || textureManipulator is null)
        {
            // A half-configured carving would hand the pumpkin a stale or missing drawing without a word.
            Log.Error("CarvingManager::ERROR: CarveDrawing needs a texture source and a texture manipulator; call Init with both factories set");
            return LastOutcome = CarvingOutcome.Failed;
        }
        var picture = carvingTextureSource.GetTexture();
        _lastSignature = picture is null ? null : textureManipulator.DrawingSignature(picture);
        var pattern = picture is null ? null : textureManipulator.GetProcessedTexture(picture);
        if (pattern is null)
        {
            Log.Error("CarvingManager::ERROR: nothing of the drawing area could be cut out of the camera picture");
            return LastOutcome = CarvingOutcome.Failed;
        }
        CarvingTexture = pattern;
        return LastOutcome = textureManipulator.LastHasDrawing ? CarvingOutcome.Carved : CarvingOutcome.NoDrawing;
    }

    /// <summary>Whether the drawing area now looks different from the last carving's (takes a fresh picture).</summary>
    public bool DrawingChangedSinceLastCarving()
    {
        if (carvingTextureSource is null || textureManipulator is null || _lastSignature is null) return true;
        var picture = carvingTextureSource.GetTexture();
        var now = picture is null ? null : textureManipulator.DrawingSignature(picture);
        if (now is null || now.Length != _lastSignature.Length) return false;
        float difference = 0f;
        for (int i = 0; i < now.Length; i++) difference = MathF.Max(difference, MathF.Abs(now[i] - _lastSignature[i]));
        return difference > drawingChangeThreshold;
    }
}
