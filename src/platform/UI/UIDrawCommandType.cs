namespace Kestrel.Platform.UI;

public enum UIDrawCommandType
{
    /// <summary>A screen-aligned rectangle, textured or plain.</summary>
    Quad,
    /// <summary>A triangle list in <see cref="UIDrawList.vertices"/> (fills, turned rectangles).</summary>
    Triangles,
    /// <summary>One line of text.</summary>
    Text,
}
