/*
 * Builds the shared test scene: the constructor installs the scripted AR device, loads the main
 * scene, adds a content root and steps once, so tests begin with started components. The static
 * template methods make dogs that tests instantiate themselves. Disposing the rig disposes the
 * host and ends the scene.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;
using Kestrel.Shell.Content;

namespace Kestrel.Dogs.Tests.Support;

/// <summary>The real main scene on the headless host with a scripted AR device, and a content root to build on.</summary>
public sealed class DogRig : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    public HeadlessHost Host { get; } = new(Frame);
    public ScriptedARProvider Device { get; } = new();
    public MainScene.Handles Main { get; private set; } = null!;
    public Node Content { get; }

    public DogRig()
    {
        // The provider goes in before the scene loads, so the scene's AR components find it when
        // they start.
        ARRuntime.Install(Host.Engine, Device);
        var library = new ReferenceImageLibrary { Name = "Test box" };
        library.images.Add(new ReferenceImage { name = BoxDescription.Standard.PrintName, size = BoxDescription.Standard.PrintSize });
        // Main is filled inside the load callback and is null until then; Camera depends on it.
        Host.LoadMainScene(MainScene.Name, _ => Main = MainScene.Assemble(new MainScene.Settings { AutomaticLoad = false, ImageLibrary = library }));
        Content = new Node("Content");
        Content.AddComponent<AccessSceneData>();
        Host.Step();
    }

    public Camera Camera => Main.Camera;

    /// <summary>
    /// Returns a copy, so a list taken earlier does not grow with later errors.
    /// </summary>
    public List<string> Errors() => Host.LogSink.Errors.ToList();

    /// <summary>A dog stand-in: a controller with both modes and a box collider node half a metre tall.</summary>
    public static Node DogTemplate(string name = "Test Dog")
    {
        var root = Node.CreateTemplate(name);
        // The box is 0.5 tall and centred at 0.25, so its bottom rests at the root's height.
        var body = new Node("Body Collider", root) { LocalPosition = new Vector3(0f, 0.25f, 0f) };
        body.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.5f, 0.6f));
        root.AddComponent<DogController>(c =>
        {
            c.collider = body;
            c.dogModes =
            [
                new DogModeMapping { mode = DogMode.interact, data = new DogModeData { animationTrigger = "Bark" } },
                new DogModeMapping { mode = DogMode.pose, data = new DogModeData { animationTrigger = "Sit" } },
            ];
        });
        return root;
    }

    public static Node SelfieTemplate(string name = "Test Selfie Dog")
    {
        var root = Node.CreateTemplate(name);
        // The anchor lies 0.3 above the root, so placing the dog by its anchor differs from
        // placing it by its root.
        var anchor = new Node("Selfie Anchor", root) { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        root.AddComponent<Kestrel.Dogs.Selfie.DogSelfieController>(c => c.selfieAnchor = anchor);
        return root;
    }

    public void Dispose() => Host.Dispose();
}

public static class DogRigExtensions
{
    public static Engine Engine(this DogRig rig) => rig.Host.Engine;
}
