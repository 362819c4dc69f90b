using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>System facts fixed by whoever makes the host (English unless set otherwise).</summary>
public sealed class FixedSystemInfo : ISystemInfo
{
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public string Platform { get; init; } = "Headless";
    public string OperatingSystem { get; init; } = "Headless host";
    public string DeviceModel { get; init; } = "Headless";
    public string AppVersion { get; init; } = "1.0";
}
