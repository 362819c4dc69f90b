using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Simulator;

public sealed record SimulatorOptions
{
    public SimulationSettings Simulation { get; init; } = new();
    public int ScreenWidth { get; init; } = Screen.DefaultWidth;
    public int ScreenHeight { get; init; } = Screen.DefaultHeight;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 960;
    public bool Hidden { get; init; }
    public bool Audio { get; init; } = true;

    /// <summary>Frame-rate cap of the window; zero runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public string Title { get; init; } = "Kestrel AR player - simulated phone";

    /// <summary>Folder for the gallery, the temporary cache and stored files; null uses the user's folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>The phone's system language; null takes it from the desktop's locale.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The URL the application is opened with; empty when opened normally.</summary>
    public string LaunchUrl { get; init; } = "";

    /// <summary>Scale of the phone's 3D view (0.25…1; the UI stays sharp), for slow machines.</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Base URL of the analytics service; null keeps analytics in a local JSON-lines file.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>The socket second instances hand their links to; null: the one in the XDG runtime folder.</summary>
    public string? DeepLinkSocket { get; init; }
}
