/*
 * Turns a locale code into a SystemLanguage. Read picks the source of the code, first the engine's
 * LanguageSetting service and then the environment, and FromCode reduces it to its primary part
 * and looks that up in a fixed table. Anything that cannot be resolved ends as Unknown, not as an
 * exception.
 */
using Kestrel.Platform;

namespace Kestrel.Dogs.Localization;

/// <summary>The phone's system language: the platform's language service, else the process locale.</summary>
public static class PhoneLanguage
{
    /// <summary>
    /// Keys ignore case, so "DE" finds "de"; several codes may share one language, as "no", "nb"
    /// and "nn" do.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language the engine's host reports, else the one of LC_ALL or LANG.</summary>
    public static SystemLanguage Read()
    {
        // A registered setting is final: if its code is not in the table the result is Unknown,
        // and the environment is not tried.
        if (Engine.HasCurrent && Engine.Current.GetService<LanguageSetting>() is { } setting) return FromCode(setting.Code);
        // The first variable that is not empty decides, in the usual locale precedence: LC_ALL=C
        // with LANG=de_DE gives Unknown, not German.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) return FromCode(value);
        return SystemLanguage.Unknown;
    }

    /// <summary>"de", "de-AT", "de_DE.UTF-8" → German; C, POSIX and unknown codes → Unknown.</summary>
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.Unknown;
        // Only the part before the first separator counts: " nb-NO " is trimmed, gives "nb" and so
        // Norwegian, while "C.UTF-8" gives "C", which has no entry.
        var primary = code.Trim().Split('_', '-', '.', '@')[0];
        return Codes.TryGetValue(primary, out var language) ? language : SystemLanguage.Unknown;
    }
}

/// <summary>The language code the phone is set to (the command line's --lang).</summary>
public sealed record LanguageSetting(string Code);
