/*
 * Sets up the shared stage for the dog tests: a headless host, a main camera and one dog
 * instantiated from a breed's template. The constructor does all the work in order and ends with a
 * step, so a test receives a dog that has already started. The properties then expose what tests
 * read most, and disposing the stage disposes the host.
 */
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Tests.Modes;

/// <summary>A headless engine with a main camera and one real world dog built from a breed.</summary>
public sealed class DogStage : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, so tests that compare times can be exact to about a hundredth
    /// of a second.
    /// </summary>
    public const double Frame = 0.01;

    public HeadlessHost Host { get; } = new(Frame);
    public DogController Dog { get; }
    public DogTeleportTransition Teleport { get; }
    public MeshRenderer Body { get; }

    public DogStage(DogBreed? breed = null, bool sounds = false)
    {
        Host.LoadMainScene("Main", _ =>
        {
            var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new System.Numerics.Vector3(0f, 1.4f, 0f) };
            cam.AddComponent<Camera>();
        });
        // Sounds are built for the same breed as the body, and a null leaves the dog without them.
        var b = breed ?? DogBreeds.Beagle;
        var template = DogTemplates.BuildWorldDog(b, sounds ? Kestrel.Dogs.Content.Audio.DogSounds.For(b) : null);
        var node = Node.Instantiate(template);
        node.Position = new System.Numerics.Vector3(0f, 0f, 1.5f);
        Dog = node.GetComponent<DogController>()!;
        Teleport = node.GetComponent<DogTeleportTransition>()!;
        Body = node.FindDeep(DogTemplates.BodyNodeName)!.GetComponent<MeshRenderer>()!;
        Host.Step();
    }

    public string State => Dog.dogAnimator!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// Read from the teleport's own material and not from the one on the body, so it has a value
    /// even while the coat is shown; at rest it is 1.
    /// </summary>
    public float FadeAlpha => Teleport.fadeMat!.GetColor("_Color").a;

    public IReadOnlyList<string> Errors => Host.LogSink.Errors;

    /// <summary>Steps until <paramref name="seconds"/> have passed on the engine's clock since this call.</summary>
    public void Advance(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
