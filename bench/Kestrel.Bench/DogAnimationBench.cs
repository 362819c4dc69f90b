using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrel.Dogs;
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Bench;

/// <summary>
/// The dogs' animation work in one headless frame: the animator sampling every bone, the pose
/// smoothing, the head controller and the skinning of the body mesh. Reported per frame for
/// <see cref="Dogs"/> dogs (divide by it for one dog); the engine's empty frame is measured too.
/// </summary>
[MedianColumn]
public class DogAnimationBench
{
    private HeadlessHost _host = null!;

    [Params(0, 1, 13)]
    public int Dogs;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1.0 / 60.0);
        _host.LoadMainScene("Main", _ =>
            new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 1.4f, 0f) }.AddComponent<Camera>());
        for (int i = 0; i < Dogs; i++)
        {
            var breed = DogBreeds.All[i % DogBreeds.All.Count];
            var dog = Node.Instantiate(DogTemplates.BuildWorldDog(breed));
            dog.Position = new Vector3((i - Dogs / 2) * 0.6f, 0f, 1.5f);
            dog.GetComponent<DogController>()!.InitDog(null);
        }
        _host.StepFrames(30);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
