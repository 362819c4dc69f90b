namespace Kestrel.Platform.UI;

/// <summary>
/// Metrics of a plain proportional font without loading one: narrow, regular and wide letter
/// classes, so layout without a renderer (headless runs, tests) behaves like real text.
/// </summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();

    public const float LineHeightFactor = 1.2f;

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        float em = 0;
        foreach (var ch in text) em += Advance(ch);
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) em *= 1.1f;
        return em * fontSize;
    }

    public float LineHeight(float fontSize, FontStyle style) => fontSize * LineHeightFactor;

    /// <summary>Advance of a character in ems.</summary>
    public static float Advance(char ch) => ch switch
    {
        ' ' => 0.3f,
        'i' or 'j' or 'l' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' or 'I' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        _ when char.IsUpper(ch) => 0.7f,
        _ => 0.55f,
    };
}
