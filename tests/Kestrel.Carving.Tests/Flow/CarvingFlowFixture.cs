/*
 * Loads the app's main scene with the carving scene, steps the host until the flow is ready, and
 * gives tests short paths to the device, the flow and its references. Disposing it disposes the
 * rig.
 */
using Kestrel.Carving.Content;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.TestKit;

namespace Kestrel.Carving.Tests.Flow;

/// <summary>The real main scene and the real carving scene on the kit's rig, with a scripted device.</summary>
public sealed class CarvingFlowFixture : IDisposable
{
    public CarvingFlowFixture()
    {
        Rig = ContentSceneRig.OnAppMainScene(CarvingScene.Assemble, frameTime: 1.0 / 30.0, automaticLoad: true);
        Assert.True(Host.StepUntil(() => AppStateManager.instance is { IsAlive: true } m && m.appBehaviorMap.Count == 19, 5));
        Flow = AppStateManager.instance!;
    }

    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public ScriptedARProvider Device => Rig.Scripted;
    public AppStateManager Flow { get; }
    public AppBehaviourReferences Refs => Flow.appBehaviourReferences!;

    /// <summary>
    /// The 11 skipped characters are "New State: " itself, so a line ending in "New State: Scan"
    /// gives "Scan".
    /// </summary>
    public List<string> States() => Host.LogSink.Lines.Where(l => l.Contains("New State: ")).Select(l => l[(l.IndexOf("New State: ") + 11)..]).ToList();

    public void Dispose() => Rig.Dispose();
}
