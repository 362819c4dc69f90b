using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>Settings of the desktop window, the simulated phone's screen and the desktop services.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>The phone screen in pixels (<see cref="Screen.Width"/> and <see cref="Screen.Height"/>).</summary>
    public int ScreenWidth { get; init; } = Screen.DefaultWidth;
    public int ScreenHeight { get; init; } = Screen.DefaultHeight;

    /// <summary>Initial window size; the window is resizable.</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Width of the panel right of the phone where the simulator shows status and controls.</summary>
    public int SidePanelWidth { get; init; } = 360;

    public string Title { get; init; } = "Kestrel";

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the window hidden (tests and benchmarks that only read pixels back).</summary>
    public bool Hidden { get; init; }

    /// <summary>Opens the audio device; without one, sound is silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Longest real frame time handed to the engine: after a stall (a debugger, a slow disk) the
    /// next frame advances by at most this much.
    /// </summary>
    public double MaxFrameTime { get; init; } = 0.25;

    /// <summary>Loads the TrueType fonts for text layout; without them text uses the simple metrics.</summary>
    public bool Fonts { get; init; } = true;

    /// <summary>Folder for the gallery, the temporary cache and stored files; null uses the user's folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>The phone's system language; null takes it from the desktop's locale.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The URL the application is opened with; empty when opened normally.</summary>
    public string LaunchUrl { get; init; } = "";

    /// <summary>What the microphone service listens to, and the test tone or WAV file for the simulated sources.</summary>
    public Kestrel.Platform.Desktop.Media.Microphone.MicrophoneSource Microphone { get; init; } = Kestrel.Platform.Desktop.Media.Microphone.MicrophoneSource.System;
    public double MicrophoneToneHz { get; init; } = 440;
    public string? MicrophoneFile { get; init; }

    /// <summary>Base URL of the analytics service; null keeps analytics in a local JSON-lines file.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>The socket second instances hand their links to; null: the one in the XDG runtime folder.</summary>
    public string? DeepLinkSocket { get; init; }
}
