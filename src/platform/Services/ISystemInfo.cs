namespace Kestrel.Platform.Services;

/// <summary>Facts about the phone and the application, fixed for the run.</summary>
public interface ISystemInfo
{
    /// <summary>The phone's system language.</summary>
    SystemLanguage Language { get; }

    /// <summary>The runtime platform's name (for example "Android").</summary>
    string Platform { get; }

    /// <summary>The operating system's description text.</summary>
    string OperatingSystem { get; }

    /// <summary>The device model text.</summary>
    string DeviceModel { get; }

    /// <summary>The application's version text.</summary>
    string AppVersion { get; }
}
