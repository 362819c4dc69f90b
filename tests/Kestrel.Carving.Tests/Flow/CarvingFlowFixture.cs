using Kestrel.Carving.Content;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Shell.Content;

namespace Kestrel.Carving.Tests.Flow;

/// <summary>The real main scene and the real carving scene on the headless host, with a scripted device.</summary>
public sealed class CarvingFlowFixture : IDisposable
{
    public HeadlessHost Host { get; } = new(1.0 / 30.0);
    public ScriptedARProvider Device { get; } = new();
    public AppStateManager Flow { get; }
    public AppBehaviourReferences Refs => Flow.appBehaviourReferences!;

    public CarvingFlowFixture()
    {
        ARRuntime.Install(Host.Engine, Device);
        Host.Scenes.Register(CarvingScene.SceneName, CarvingScene.Assemble);
        Host.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings()));
        Assert.True(Host.StepUntil(() => AppStateManager.instance is { IsAlive: true } m && m.appBehaviorMap.Count == 19, 5));
        Flow = AppStateManager.instance!;
    }

    public List<string> States() => Host.LogSink.Lines.Where(l => l.Contains("New State: ")).Select(l => l[(l.IndexOf("New State: ") + 11)..]).ToList();

    public void Dispose() => Host.Dispose();
}
