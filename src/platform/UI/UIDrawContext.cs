using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// What a graphic writes its drawing into. Graphics work in their local rectangle (canvas
/// units, relative to the pivot); the context maps to phone pixels, applies the canvas-group
/// alpha and the colour tint, and attaches the mask clip.
/// </summary>
public sealed class UIDrawContext
{
    private readonly UIDrawList _list;
    private GraphicEntry _entry;

    internal UIDrawContext(UIDrawList list) => _list = list;

    internal void Begin(in GraphicEntry entry) => _entry = entry;

    /// <summary>The graphic's local rectangle.</summary>
    public Rect rect => _entry.Layout.Local;

    /// <summary>Phone pixels per local unit along x (font sizes scale with it).</summary>
    public float pixelScale => _entry.Layout.ScaleX;

    public IFontMetrics fontMetrics => FontMetrics.Current;

    /// <summary>The colour as drawn: the graphic's colour times its transition tint and the group alpha.</summary>
    public Color Tint(Color c)
    {
        var g = _entry.Graphic;
        var t = c * g.tintColor;
        t.a *= _entry.Alpha;
        return t;
    }

    private UIDrawCommand Template(Color? color) => new()
    {
        color = Tint(color ?? _entry.Graphic.color),
        clipped = _entry.Clipped,
        clipRect = _entry.Clip,
        graphic = _entry.Graphic,
    };

    public void AddQuad(Rect local, Rect uv, Texture? texture, Color? color = null)
    {
        if (local.width <= 0 || local.height <= 0) return;
        var layout = _entry.Layout;
        if (layout.IsAxisAligned)
        {
            _list.AddQuad(Template(color), layout.ToScreenRect(local), uv, texture);
            return;
        }
        Span<Vector2> p = stackalloc Vector2[6];
        Span<Vector2> t = stackalloc Vector2[6];
        p[0] = local.min; t[0] = uv.min;
        p[1] = new Vector2(local.xMin, local.yMax); t[1] = new Vector2(uv.xMin, uv.yMax);
        p[2] = local.max; t[2] = uv.max;
        p[3] = local.min; t[3] = uv.min;
        p[4] = local.max; t[4] = uv.max;
        p[5] = new Vector2(local.xMax, local.yMin); t[5] = new Vector2(uv.xMax, uv.yMin);
        AddTriangles(p, t, texture, color);
    }

    /// <summary>A triangle list (three vertices each) in local units, with texture coordinates.</summary>
    public void AddTriangles(ReadOnlySpan<Vector2> localPositions, ReadOnlySpan<Vector2> uvs, Texture? texture, Color? color = null)
    {
        if (localPositions.Length != uvs.Length || localPositions.Length % 3 != 0)
            throw new ArgumentException("Triangles need three vertices each, with one texture coordinate per vertex.");
        if (localPositions.Length == 0) return;
        var c = Template(color);
        c.type = UIDrawCommandType.Triangles;
        c.texture = texture;
        c.firstVertex = _list.vertices.Count;
        c.vertexCount = localPositions.Length;
        var layout = _entry.Layout;
        for (int i = 0; i < localPositions.Length; i++)
            _list.vertices.Add(new UIVertex(layout.ToScreenPoint(localPositions[i]), uvs[i]));
        _list.commands.Add(c);
    }

    /// <summary>One laid-out line: left end and top of its line box in local units; size in local units.</summary>
    public void AddTextLine(string line, Vector2 localTopLeft, float fontSize, FontStyle style, Rect localBox, TextAnchor alignment, Color? color = null)
    {
        if (string.IsNullOrEmpty(line)) return;
        var c = Template(color);
        var layout = _entry.Layout;
        c.type = UIDrawCommandType.Text;
        c.text = line;
        c.textPosition = layout.ToScreenPoint(localTopLeft);
        c.fontSize = fontSize * layout.ScaleY;
        c.fontStyle = style;
        c.alignment = alignment;
        c.rect = layout.ToScreenRect(localBox);
        _list.commands.Add(c);
    }
}
