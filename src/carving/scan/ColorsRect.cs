using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>A block of colours, bottom row first, with its size in whole pixels.</summary>
public sealed class ColorsRect
{
    private readonly Vector2 size;

    public ColorsRect(Color[] colorsArray, Vector2 array2dSize)
    {
        Colors = colorsArray;
        size = new Vector2(MathF.Truncate(array2dSize.X), MathF.Truncate(array2dSize.Y));
    }

    public Color[] Colors { get; set; }

    public Vector2 Size => size;

    public int Width => (int)size.X;

    public int Height => (int)size.Y;
}
