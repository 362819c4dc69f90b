/*
 * Turns a language code or locale text into a SystemLanguage value through one lookup table.
 * TryParse trims the text, cuts off an encoding or modifier, and looks up the part before the
 * first hyphen or underscore. A text whose first part is not in the table is tried as the name of
 * an enum member, and Chinese is refined by its script or region. The table is only read once
 * built, so calls do not affect each other.
 */
namespace Kestrel.Platform.Services;

/// <summary>
/// Maps language codes ("de", "pt-BR", "zh-Hant", a locale such as "fr_FR.UTF-8") to
/// <see cref="SystemLanguage"/>.
/// </summary>
public static class SystemLanguageCodes
{
    /// <summary>
    /// Lookup ignores case, so "PT" and "pt" agree. Codes may share a language, as "he" and "iw"
    /// do; a code entered twice would not fail, because the later entry replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a code; false for an empty or unknown code.</summary>
    public static bool TryParse(string? code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code)) return false;
        // A locale: drop the encoding and modifier ("de_DE.UTF-8@euro"), then split region or script.
        string text = code.Trim();
        // The cut has to precede the split: "de.UTF-8" would otherwise break at its hyphen into
        // "de.UTF" and "8", and the lookup would miss.
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Split('-', '_');
        if (!ByCode.TryGetValue(parts[0], out language))
        {
            // Accepts a member name such as "german". Enum.TryParse also reads numbers, so the int
            // check turns away a numeric text even when a member has that value.
            if (Enum.TryParse(text, ignoreCase: true, out language) && Enum.IsDefined(language) && !int.TryParse(text, out _))
                return true;
            // The parse may have left a numeric value in the out parameter, so it is reset before
            // failure is reported.
            language = SystemLanguage.Unknown;
            return false;
        }
        // Only the second part decides: "zh_TW" gives ChineseTraditional, "zh-Hant-HK" goes by
        // "Hant", and plain "zh" or an unlisted region stays Chinese.
        if (language == SystemLanguage.Chinese && parts.Length > 1)
        {
            string rest = parts[1].ToUpperInvariant();
            if (rest is "HANS" or "CN" or "SG") language = SystemLanguage.ChineseSimplified;
            else if (rest is "HANT" or "TW" or "HK" or "MO") language = SystemLanguage.ChineseTraditional;
        }
        return true;
    }
}
