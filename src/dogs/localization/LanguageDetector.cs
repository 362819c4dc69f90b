using Kestrel.Platform;
using Kestrel.Platform.Services;

namespace Kestrel.Dogs.Localization;

/// <summary>Reads the phone's system language once, when made, and hands it to its callback at once.</summary>
public sealed class LanguageDetector
{
    public SystemLanguage currentLanguage;
    public Action<SystemLanguage> changeLanguageEvent;

    /// <param name="readSystemLanguage">How the language is read; the platform's system information by default.</param>
    public LanguageDetector(Action<SystemLanguage> onLanguage, Func<SystemLanguage>? readSystemLanguage = null)
    {
        changeLanguageEvent = onLanguage;
        currentLanguage = (readSystemLanguage ?? ReadPlatformLanguage)();
        changeLanguageEvent(currentLanguage);
    }

    private static SystemLanguage ReadPlatformLanguage() =>
        Engine.HasCurrent && Engine.Current.HasServices ? Engine.Current.Services.SystemInfo.Language : SystemLanguage.Unknown;
}
