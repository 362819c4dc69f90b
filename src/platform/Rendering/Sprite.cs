using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// A region of a texture shown by UI images. The rectangle is in texture pixels from the
/// bottom-left; the pivot is normalised within the rectangle (0.5, 0.5 is its centre).
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, PixelRect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 1 || rect.Height < 1 ||
            rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"Sprite rectangle {rect} does not fit in the {texture.Width}×{texture.Height} texture.", nameof(rect));
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public Sprite(Texture2D texture)
        : this(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f))
    {
    }

    public Texture2D Texture { get; }
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }

    /// <summary>
    /// The sprite's fixed edges for nine-slice drawing, in pixels: (left, bottom, right, top). A
    /// sliced image keeps them at their size and stretches only the middle, so rounded corners
    /// stay round at any size. Zero: no border.
    /// </summary>
    public Vector4 Border { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rectangle in texture coordinates: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 UV => new(
        (float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height,
        (float)Rect.XMax / Texture.Width, (float)Rect.YMax / Texture.Height);
}
