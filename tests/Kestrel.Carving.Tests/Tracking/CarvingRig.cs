using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;
using Kestrel.Shell.Content;
using Kestrel.TestKit;

namespace Kestrel.Carving.Tests.Tracking;

/// <summary>
/// The kit's rig on the real main scene, with a "Content" scene whose root holds
/// <see cref="AccessSceneData"/> and whatever the test builds under it.
/// </summary>
public sealed class CarvingRig : IDisposable
{
    public const string BoxImage = "box";

    public CarvingRig(Action<Node> build, Action<CarvingRig>? beforeLoad = null, Action<ScriptedARProvider>? device = null)
    {
        Rig = ContentSceneRig.OnAppMainScene(_ =>
        {
            Content = new Node("Carving");
            Content.AddComponent<AccessSceneData>();
            build(Content);
        }, imageLibrary: Library, configureDevice: device);
        Host.Step();
        beforeLoad?.Invoke(this);
        Rig.LoadContent();
        Host.Step();
    }

    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public ScriptedARProvider Device => Rig.Scripted;
    public MainScene.Handles Main => Rig.Main!;
    public Node Content { get; private set; } = null!;
    public ReferenceImageLibrary Library { get; } = new() { images = { new ReferenceImage { name = BoxImage, size = new Vector2(0.2f, 0.15f) } } };

    public T Service<T>() where T : Component => Rig.Service<T>();

    public Camera Camera => Main.Camera;

    public InputState Pointer => Rig.Pointer;

    /// <summary>Reports (or updates) the box print at a session-space position with a state.</summary>
    public void SeeImage(Vector3 position, TrackingState state, string key = BoxImage) => Rig.SeeImage(key, position, state);

    public void LoseImage(string key = BoxImage) => Rig.LoseImage(key);

    public void SeeFace(TrackingState state, Vector3? position = null) => Rig.SeeFace(state, position);

    public void LoseFace() => Rig.LoseFace();

    public void SetPointClouds(params int[] pointCounts) => Rig.SetPointClouds(pointCounts);

    /// <summary>Presses, moves and releases the pointer one frame at a time.</summary>
    public void PointerTo(Vector2 at, bool down) => Rig.PointerTo(at, down);

    public void Dispose() => Rig.Dispose();
}
