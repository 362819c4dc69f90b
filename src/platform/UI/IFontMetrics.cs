namespace Kestrel.Platform.UI;

/// <summary>
/// Text measurement for layout. The desktop backend installs the metrics of the font it draws
/// with (as an engine service); without one, <see cref="SimpleFontMetrics"/> is used.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance width of a single line of text at a font size (same units as the size).</summary>
    float MeasureWidth(string text, float fontSize, FontStyle style);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize, FontStyle style);
}
