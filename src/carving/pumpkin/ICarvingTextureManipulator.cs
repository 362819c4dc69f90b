using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Turns a camera picture into the padded black-and-white carving texture (cut-out, mask, filters).</summary>
public interface ICarvingTextureManipulator
{
    /// <summary>The carving texture, or null when nothing of the drawing area could be cut out of the picture.</summary>
    Texture2D? GetProcessedTexture(Texture2D picture);

    /// <summary>Whether the last texture made holds a drawing (coherent strokes), not blank paper or noise.</summary>
    bool LastHasDrawing { get; }

    /// <summary>A coarse luminance map of the drawing area on a picture (to tell whether the drawing changed), or null when it is not on it.</summary>
    float[]? DrawingSignature(Texture2D picture);

    /// <summary>Ends the manipulator when its content goes (the mask's render goes to the next load).</summary>
    void Release()
    {
    }
}
