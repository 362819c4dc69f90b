using Kestrel.Carving.Content.Audio;
using Kestrel.Carving.Content.Screens;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;
using Kestrel.TestKit;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>The kit's rig (an empty main scene, no AR device) with the carving audio table and the carving screens built on one canvas.</summary>
public sealed class ScreensRig : IDisposable
{
    public ScreensRig(double frameTime = 0.2)
    {
        Rig = new ContentSceneRig(frameTime, installDevice: false);
        Audio = CarvingAudio.Build();
        Canvas = UIFactory.Canvas("Canvas");
        Screens = CarvingScreens.BuildAll(Canvas);
        Host.Step();
    }

    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public AudioManager Audio { get; }
    public Node Canvas { get; }
    public CarvingScreenSet Screens { get; }
    public Tutorial Tutorial => Screens.LaunchUI.tutorial;

    public bool Shown(Node? node) => node is { ActiveInHierarchy: true };

    public void Dispose() => Rig.Dispose();
}
