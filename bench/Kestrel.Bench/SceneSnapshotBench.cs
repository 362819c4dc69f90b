/*
 * Builds one headless scene at set-up, then measures a manager taking a snapshot of it and
 * checking for anomalies, with no frame stepped between passes.
 */
using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Shell;

namespace Kestrel.Bench;

/// <summary>The main scene's clean-up pass (snapshot and comparison) over 5,000 nodes.</summary>
[MedianColumn]
public class SceneSnapshotBench
{
    private HeadlessHost _host = null!;
    private MainSceneManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadMainScene("Main", _ =>
        {
            var origin = new Node("AR Session Origin");
            new Node("Trackables", origin);
            var link = new Node(AccessSceneData.SCENELINK_NAME);
            link.AddComponent<SceneData>(d => d.arSessionOrigin = origin);
            _manager = link.AddComponent<MainSceneManager>();
            // Each group is one parent and 49 leaves, so 100 × 50 = 5,000 nodes, besides the
            // origin, its child and the link node.
            for (int g = 0; g < 100; g++)
            {
                var group = new Node("Group " + g);
                for (int i = 0; i < 49; i++) new Node("Leaf " + i, group);
            }
        });
        // The scene's first frame runs here, outside the measured pass.
        _host.Step();
    }

    [Benchmark]
    public int SnapshotAndCompare()
    {
        _manager.currentObjects = _manager.GetSceneData();
        _manager.DetectAnomalies();
        int found = _manager.anomalies.Count;
        // Emptied after counting, so that one pass's finds don't add to the next pass's count.
        _manager.anomalies.Clear();
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
