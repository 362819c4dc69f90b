using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;

namespace Kestrel.Bench;

/// <summary>One headless frame over a scene of 5,000 nodes carrying 10,000 components that each update.</summary>
[MemoryDiagnoser, MedianColumn]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Clock.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadMainScene("Main", _ =>
        {
            Node? parent = null;
            for (int i = 0; i < 5000; i++)
            {
                // Shallow groups of ten, like a real scene's branches.
                var node = new Node("Node " + i, i % 10 == 0 ? null : parent);
                if (i % 10 == 0) parent = node;
                node.AddComponent<Spinner>();
                node.AddComponent<Spinner>();
            }
        });
        _host.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
