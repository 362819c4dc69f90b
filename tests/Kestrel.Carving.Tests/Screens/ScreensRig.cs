using Kestrel.Carving.Content.Audio;
using Kestrel.Carving.Content.Screens;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>A headless main scene with the carving audio table and the carving screens built on one canvas.</summary>
public sealed class ScreensRig : IDisposable
{
    public ScreensRig(double frameTime = 0.2)
    {
        Host = new HeadlessHost(frameTime);
        Host.LoadMainScene("Main", _ => { });
        Audio = CarvingAudio.Build();
        Canvas = UIFactory.Canvas("Canvas");
        Screens = CarvingScreens.BuildAll(Canvas);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public AudioManager Audio { get; }
    public Node Canvas { get; }
    public CarvingScreenSet Screens { get; }
    public Tutorial Tutorial => Screens.LaunchUI.tutorial;

    public bool Shown(Node? node) => node is { ActiveInHierarchy: true };

    public void Dispose() => Host.Dispose();
}
