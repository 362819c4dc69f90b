using Kestrel.Platform.UI;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.UI;

/// <summary>
/// The UI's TrueType fonts (regular and bold) with the Latin, Greek and Cyrillic ranges, and
/// their metrics for text layout. Falls back to Raylib's built-in font when a file is missing.
/// Loading needs a GL context (an open window).
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics, IDisposable
{
    public const string DefaultRegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Glyphs are rasterised at this size and scaled (with mipmaps) to the size drawn.</summary>
    public const int BaseSize = 64;

    /// <summary>Line height over font size; about DejaVu Sans' ascent plus descent.</summary>
    public const float LineHeightFactor = 1.17f;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private RaylibFontMetrics(Font regular, bool ownsRegular, Font bold, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when at least the regular TrueType font loaded (not the built-in fallback).</summary>
    public bool HasTrueTypeFont => _ownsRegular;

    public static RaylibFontMetrics Load(string regularPath = DefaultRegularPath, string boldPath = DefaultBoldPath)
    {
        var codepoints = Codepoints();
        var (regular, ownsRegular) = LoadOne(regularPath, codepoints, null);
        var (bold, ownsBold) = LoadOne(boldPath, codepoints, ownsRegular ? regular : null);
        return new RaylibFontMetrics(regular, ownsRegular, bold, ownsBold);
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, Greek, Cyrillic, and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x4FF);
        Range(0x2010, 0x2027); // dashes, quotes, bullets, ellipsis
        Range(0x2030, 0x203A);
        list.Add(0x20AC); // euro sign
        list.Add(0x2122); // trade mark
        return list.ToArray();
    }

    private static (Font Font, bool Owned) LoadOne(string path, int[] codepoints, Font? fallback)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            Log.Error($"RaylibFontMetrics::ERROR: could not load the font {path}; using a fallback.");
        }
        return (fallback ?? Raylib.GetFontDefault(), false);
    }

    public Font FontFor(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic ? Bold : Regular;

    /// <summary>Extra space between glyphs: none for TrueType fonts; the built-in font needs some.</summary>
    public float Spacing(FontStyle style, float fontSize) =>
        (style is FontStyle.Bold or FontStyle.BoldAndItalic ? _ownsBold : _ownsRegular) ? 0f : MathF.Max(1f, fontSize / 10f);

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0f;
        return Raylib.MeasureTextEx(FontFor(style), text, fontSize, Spacing(style, fontSize)).X;
    }

    public float LineHeight(float fontSize, FontStyle style) => fontSize * LineHeightFactor;

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
    }
}
