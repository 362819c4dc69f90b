using System.Text;

namespace Kestrel.Platform.UI;

/// <summary>Breaks text into lines and places them in a box, the way <see cref="Text"/> draws it.</summary>
public static class TextLayout
{
    /// <summary>Splits text into lines: at line breaks, and at word boundaries when <paramref name="wrapWidth"/> is finite.</summary>
    public static List<string> BreakLines(string text, float fontSize, FontStyle style, float wrapWidth, IFontMetrics metrics)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(wrapWidth) || paragraph.Length == 0)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (metrics.MeasureWidth(candidate, fontSize, style) <= wrapWidth + 1e-3f)
                {
                    current.Clear().Append(candidate);
                    continue;
                }
                if (current.Length > 0)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                }
                // A word wider than the box is broken between characters.
                var piece = new StringBuilder();
                foreach (var ch in word)
                {
                    if (piece.Length > 0 && metrics.MeasureWidth(piece.ToString() + ch, fontSize, style) > wrapWidth + 1e-3f)
                    {
                        lines.Add(piece.ToString());
                        piece.Clear();
                    }
                    piece.Append(ch);
                }
                current.Append(piece);
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    /// <summary>Lays text out in a box (local units, y up).</summary>
    public static List<TextLine> Layout(string text, Rect box, float fontSize, FontStyle style, TextAnchor alignment,
        HorizontalWrapMode horizontal, VerticalWrapMode vertical, float lineSpacing, IFontMetrics metrics)
    {
        var result = new List<TextLine>();
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return result;
        float wrap = horizontal == HorizontalWrapMode.Wrap ? MathF.Max(box.width, 0f) : float.PositiveInfinity;
        var lines = BreakLines(text, fontSize, style, wrap, metrics);
        float lineHeight = metrics.LineHeight(fontSize, style) * lineSpacing;
        if (vertical == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            int fit = (int)MathF.Floor((box.height + 0.5f) / lineHeight);
            if (fit < lines.Count) lines.RemoveRange(Math.Max(fit, 0), lines.Count - Math.Max(fit, 0));
        }
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float blockHeight = lines.Count * lineHeight;
        float top = row switch
        {
            0 => box.yMax,
            1 => box.center.Y + blockHeight * 0.5f,
            _ => box.yMin + blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float width = metrics.MeasureWidth(lines[i], fontSize, style);
            float x = box.xMin + (box.width - width) * column * 0.5f;
            result.Add(new TextLine(lines[i], x, top - i * lineHeight, width));
        }
        return result;
    }

    /// <summary>Whether the whole text fits the box at a size (height, and width too for unbroken words).</summary>
    public static bool Fits(string text, Rect box, float fontSize, FontStyle style, HorizontalWrapMode horizontal, float lineSpacing, IFontMetrics metrics)
    {
        float wrap = horizontal == HorizontalWrapMode.Wrap ? box.width : float.PositiveInfinity;
        var lines = BreakLines(text, fontSize, style, wrap, metrics);
        if (lines.Count * metrics.LineHeight(fontSize, style) * lineSpacing > box.height + 0.5f) return false;
        foreach (var l in lines)
            if (metrics.MeasureWidth(l, fontSize, style) > box.width + 1e-3f) return false;
        if (horizontal == HorizontalWrapMode.Wrap)
        {
            // A word that had to be broken between characters does not count as fitting.
            foreach (var word in text.Split(' ', '\n'))
                if (metrics.MeasureWidth(word, fontSize, style) > box.width + 1e-3f) return false;
        }
        return true;
    }
}
