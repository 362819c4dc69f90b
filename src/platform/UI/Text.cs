using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// A text label. The text is laid out in the rectangle (wrapped at words, aligned, lines
/// spaced by <see cref="lineSpacing"/>) with the engine's font metrics, and drawn one line per
/// command. With best fit the largest size between the limits that fits the box is used.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    private (string Text, Rect Box, int Size, FontStyle Style, TextAnchor Align, HorizontalWrapMode H, VerticalWrapMode V, float Spacing, bool Fit, int Min, int Max, IFontMetrics Metrics) _cacheKey;
    private List<TextLine>? _cachedLines;
    private int _cachedSize;

    public Text() => color = new Color(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or the best fit.</summary>
    public int ResolvedFontSize
    {
        get
        {
            GetLines(rectTransform.rect, out int size);
            return size;
        }
    }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = FontMetrics.Current;
            float w = 0;
            foreach (var line in TextLayout.BreakLines(text, fontSize, fontStyle, float.PositiveInfinity, m))
                w = MathF.Max(w, m.MeasureWidth(line, fontSize, fontStyle));
            return w;
        }
    }

    /// <summary>Height of all lines when wrapped at the rectangle's width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var m = FontMetrics.Current;
            float wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            int count = TextLayout.BreakLines(text, fontSize, fontStyle, wrap, m).Count;
            return count * m.LineHeight(fontSize, fontStyle) * lineSpacing;
        }
    }

    /// <summary>The lines as drawn, in the rectangle's local units.</summary>
    public IReadOnlyList<TextLine> GetLines() => GetLines(rectTransform.rect, out _);

    private List<TextLine> GetLines(Rect box, out int size)
    {
        var metrics = FontMetrics.Current;
        var key = (text ?? "", box, fontSize, fontStyle, alignment, horizontalOverflow, verticalOverflow, lineSpacing,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, metrics);
        if (_cachedLines is not null && key == _cacheKey)
        {
            size = _cachedSize;
            return _cachedLines;
        }
        size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            size = lo;
            for (int s = Math.Max(resizeTextMaxSize, lo); s >= lo; s--)
            {
                if (TextLayout.Fits(key.Item1, box, s, fontStyle, horizontalOverflow, lineSpacing, metrics))
                {
                    size = s;
                    break;
                }
            }
        }
        _cachedLines = TextLayout.Layout(key.Item1, box, size, fontStyle, alignment, horizontalOverflow, verticalOverflow, lineSpacing, metrics);
        _cachedSize = size;
        _cacheKey = key;
        return _cachedLines;
    }

    protected override void OnPopulateMesh(UIDrawContext context)
    {
        var box = context.rect;
        var lines = GetLines(box, out int size);
        foreach (var line in lines)
            context.AddTextLine(line.Text, new System.Numerics.Vector2(line.X, line.Top), size, fontStyle, box, alignment);
    }
}
