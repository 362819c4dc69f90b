using System.Reflection;
using System.Runtime.InteropServices;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// The desktop's facts as the simulated phone reports them: the language given on the command
/// line or else the desktop's locale (LC_ALL, LC_MESSAGES, LANG), the operating system's
/// description and the application's version.
/// </summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    public DesktopSystemInfo(SystemLanguage? language = null)
    {
        Language = language ?? FromEnvironment();
        var entry = Assembly.GetEntryAssembly();
        AppVersion = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
                     ?? entry?.GetName().Version?.ToString() ?? "1.0";
    }

    public SystemLanguage Language { get; }

    public string Platform => RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : RuntimeInformation.OSDescription.Split(' ')[0];

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => "Kestrel simulated phone";

    public string AppVersion { get; }

    /// <summary>The first locale variable that names a language; English when none does.</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return SystemLanguageCodes.TryParse(value, out var language) ? language : SystemLanguage.English;
        }
        return SystemLanguage.English;
    }
}
