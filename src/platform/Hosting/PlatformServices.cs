using Kestrel.Platform.Audio;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Hosting;

/// <summary>
/// Every platform service of a run, filled by the host in one place (<see cref="EngineHost"/>'s
/// factories) and read by components through <see cref="Component.Services"/>. Every service is
/// always there: the headless host fills in-memory and scripted ones, the desktop host its own.
/// Tests may replace one after the host started.
/// </summary>
public sealed class PlatformServices
{
    public required IRenderer Renderer { get; set; }
    public required IAudioBackend Audio { get; set; }
    public required IFontMetrics Fonts { get; set; }
    public required IGallery Gallery { get; set; }
    public required ICacheDirectory Cache { get; set; }
    public required IVideoRecorderFactory VideoRecorders { get; set; }
    public required IVideoPlayerFactory VideoPlayers { get; set; }
    public required IMicrophone Microphone { get; set; }
    /// <summary>The cameras as devices, for pictures that do not go through the AR session.</summary>
    public required ICameraDevices CameraDevices { get; set; }
    public required IShareSheet ShareSheet { get; set; }
    public required IClipboard Clipboard { get; set; }
    public required IPreferences Preferences { get; set; }
    public required IWebRequests WebRequests { get; set; }
    public required INetworkReachability Reachability { get; set; }
    public required IDeepLinks DeepLinks { get; set; }
    public required IInAppBrowser Browser { get; set; }
    public required IUrlHandler UrlHandler { get; set; }
    public required ISystemInfo SystemInfo { get; set; }
    public required IAnalyticsService Analytics { get; set; }
}
