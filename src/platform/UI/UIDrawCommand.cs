using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// One thing to draw. Positions are phone pixels with the origin at the bottom-left; texture
/// coordinates have their origin at the texture's bottom-left (its first stored row).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawCommandType type;
    /// <summary>Quad: the rectangle drawn. Text: the box the text is aligned in.</summary>
    public Rect rect;
    /// <summary>Quad: the part of the texture shown, in 0…1.</summary>
    public Rect uvRect;
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture? texture;
    /// <summary>Colour with the canvas groups' alpha already applied.</summary>
    public Color color;
    /// <summary>When set, nothing outside <see cref="clipRect"/> may be drawn.</summary>
    public bool clipped;
    public Rect clipRect;
    /// <summary>Triangles: the range in <see cref="UIDrawList.vertices"/>, three per triangle.</summary>
    public int firstVertex;
    public int vertexCount;
    /// <summary>Text: one line, laid out already.</summary>
    public string? text;
    /// <summary>Text: the line's left end and the top of its line box.</summary>
    public Vector2 textPosition;
    /// <summary>Text: font size in phone pixels.</summary>
    public float fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    /// <summary>The element that produced the command.</summary>
    public Graphic? graphic;
}
