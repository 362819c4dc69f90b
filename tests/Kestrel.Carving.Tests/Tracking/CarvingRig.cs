using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Shell;
using Kestrel.Shell.Content;

namespace Kestrel.Carving.Tests.Tracking;

/// <summary>
/// The real main scene on the headless host with a scripted device, and a "Content" scene whose
/// root holds <see cref="AccessSceneData"/> and whatever the test builds under it.
/// </summary>
public sealed class CarvingRig : IDisposable
{
    public const string BoxImage = "box";

    public HeadlessHost Host { get; }
    public ScriptedARProvider Device { get; } = new();
    public MainScene.Handles Main { get; private set; } = null!;
    public Node Content { get; private set; } = null!;
    public ReferenceImageLibrary Library { get; } = new() { images = { new ReferenceImage { name = BoxImage, size = new Vector2(0.2f, 0.15f) } } };

    private readonly Dictionary<string, TrackableId> _ids = new();

    public CarvingRig(Action<Node> build, Action<CarvingRig>? beforeLoad = null, Action<ScriptedARProvider>? device = null)
    {
        Host = new HeadlessHost();
        device?.Invoke(Device);
        ARRuntime.Install(Host.Engine, Device);
        Host.Scenes.Register("Content", _ =>
        {
            Content = new Node("Carving");
            Content.AddComponent<AccessSceneData>();
            build(Content);
        });
        var library = Library;
        Host.LoadMainScene(MainScene.Name, _ => Main = MainScene.Assemble(new MainScene.Settings { AutomaticLoad = false, ImageLibrary = library }));
        Host.Step();
        beforeLoad?.Invoke(this);
        Main.Loader.LoadAddedScene();
        Assert.True(Host.StepUntil(() => Host.Scenes.IsLoaded("Content"), 1));
        Host.Step();
    }

    public T Service<T>() where T : Component =>
        Main.Origin.GetComponent<T>() ?? Main.ARCamera.GetComponent<T>() ?? Main.Session.GetComponent<T>()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} in the main scene");

    public Camera Camera => Main.Camera;

    public InputState Pointer => InputSystem.Current.State;

    /// <summary>Reports (or updates) the box print at a session-space position with a state.</summary>
    public void SeeImage(Vector3 position, TrackingState state, string key = BoxImage)
    {
        var id = IdFor("image:" + key);
        Device.ImageList.RemoveAll(i => i.Id == id);
        Device.ImageList.Add(new SensedImage(id, key, new Pose(position, Quaternion.Identity), new Vector2(0.2f, 0.15f), state));
    }

    public void LoseImage(string key = BoxImage) => Device.ImageList.RemoveAll(i => i.Id == IdFor("image:" + key));

    public void SeeFace(TrackingState state, Vector3? position = null)
    {
        var id = IdFor("face");
        Device.FaceList.RemoveAll(f => f.Id == id);
        Device.FaceList.Add(new SensedFace(id, new Pose(position ?? new Vector3(0, 0, 0.4f), Quaternion.Identity), state));
    }

    public void LoseFace() => Device.FaceList.Clear();

    public void SetPointClouds(params int[] pointCounts)
    {
        Device.PointCloudList.Clear();
        for (int i = 0; i < pointCounts.Length; i++)
        {
            var points = Enumerable.Range(0, pointCounts[i]).Select(k => new Vector3(k * 0.01f, 0, 1)).ToArray();
            Device.PointCloudList.Add(new SensedPointCloud(IdFor("cloud" + i), Pose.Identity, points,
                points.Select((_, k) => (ulong)k).ToArray(), TrackingState.Tracking));
        }
    }

    private TrackableId IdFor(string key)
    {
        if (!_ids.TryGetValue(key, out var id)) _ids[key] = id = Device.NewId();
        return id;
    }

    /// <summary>Presses, moves and releases the pointer one frame at a time.</summary>
    public void PointerTo(Vector2 at, bool down)
    {
        Pointer.SetPointer(at, down);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
