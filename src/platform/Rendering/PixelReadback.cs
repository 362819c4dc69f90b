/*
 * Throws on a read-back request that cannot be carried out: null arguments are tested first
 * because the size checks dereference them, then the source rectangle, then the destination block.
 */
namespace Kestrel.Platform.Rendering;

/// <summary>Argument checks shared by the renderers' read-back.</summary>
internal static class PixelReadback
{
    public static void Check(RenderTexture source, PixelRect rect, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 1 || rect.Height < 1 || rect.XMax > source.Width || rect.YMax > source.Height)
            throw new ArgumentException($"Read rectangle {rect} does not fit in the {source.Width}×{source.Height} render texture.", nameof(rect));
        // Widened to long so a large offset cannot wrap negative and pass. Touching the edge is
        // allowed: destX 100 with width 28 fits a 128-wide texture.
        if (destX < 0 || destY < 0 || (long)destX + rect.Width > destination.Width || (long)destY + rect.Height > destination.Height)
            throw new ArgumentException(
                $"A {rect.Width}×{rect.Height} block at ({destX}, {destY}) does not fit in the {destination.Width}×{destination.Height} texture.");
    }
}
