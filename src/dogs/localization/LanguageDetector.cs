namespace Kestrel.Dogs.Localization;

/// <summary>Reads the phone's system language once, when made, and hands it to its callback at once.</summary>
public sealed class LanguageDetector
{
    public SystemLanguage currentLanguage;
    public Action<SystemLanguage> changeLanguageEvent;

    public LanguageDetector(Action<SystemLanguage> onLanguage, Func<SystemLanguage>? readSystemLanguage = null)
    {
        changeLanguageEvent = onLanguage;
        currentLanguage = (readSystemLanguage ?? PhoneLanguage.Read)();
        changeLanguageEvent(currentLanguage);
    }
}
