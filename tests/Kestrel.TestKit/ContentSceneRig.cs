using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Content;

namespace Kestrel.TestKit;

/// <summary>
/// The set-up most tests need: a headless host (with its in-memory and scripted services), an AR
/// device (a <see cref="ScriptedARProvider"/> unless given another), a main scene (the
/// application's <see cref="MainScene"/>, or one the test assembles, or an empty one) and a
/// "Content" scene the test assembles. Tests drive frames through <see cref="Host"/> and the
/// sensed world through the helpers below.
/// </summary>
public sealed class ContentSceneRig : IDisposable
{
    public const string ContentSceneName = "Content";

    private readonly Dictionary<string, TrackableId> _ids = new();

    /// <param name="frameTime">Seconds per stepped frame.</param>
    /// <param name="device">The AR device; null makes a <see cref="ScriptedARProvider"/>.</param>
    /// <param name="installDevice">False runs without a device (the session reports no AR).</param>
    /// <param name="mainScene">Assembles the main scene; null leaves it empty.</param>
    /// <param name="mainSceneName">The main scene's name.</param>
    /// <param name="content">Assembles the "Content" scene (registered, not loaded).</param>
    /// <param name="configureDevice">Runs on the scripted device before it is installed.</param>
    public ContentSceneRig(double frameTime = 1.0 / 60.0, IARProvider? device = null, bool installDevice = true,
        Action<Scene>? mainScene = null, string mainSceneName = "Main", Action<Scene>? content = null,
        Action<ScriptedARProvider>? configureDevice = null)
    {
        Host = new HeadlessHost(frameTime);
        Device = device ?? new ScriptedARProvider();
        if (Device is ScriptedARProvider scripted) configureDevice?.Invoke(scripted);
        if (installDevice) ARRuntime.Install(Host.Engine, Device);
        if (content is not null) Host.Scenes.Register(ContentSceneName, content);
        MainScene = Host.LoadMainScene(mainSceneName, mainScene ?? (_ => { }));
    }

    /// <summary>
    /// The application's main scene (not loading content by itself unless asked) with the given
    /// image library, and a content scene.
    /// </summary>
    public static ContentSceneRig OnAppMainScene(Action<Scene>? content = null, double frameTime = 1.0 / 60.0,
        ReferenceImageLibrary? imageLibrary = null, bool automaticLoad = false, Action<ScriptedARProvider>? configureDevice = null)
    {
        MainScene.Handles? handles = null;
        var settings = new MainScene.Settings { AutomaticLoad = automaticLoad, ImageLibrary = imageLibrary };
        var rig = new ContentSceneRig(frameTime, content: content, mainSceneName: Kestrel.Shell.Content.MainScene.Name,
            mainScene: _ => handles = Kestrel.Shell.Content.MainScene.Assemble(settings), configureDevice: configureDevice);
        rig.Main = handles;
        return rig;
    }

    public HeadlessHost Host { get; }

    public IARProvider Device { get; }

    /// <summary>The device as a scripted one (most rigs use it).</summary>
    public ScriptedARProvider Scripted => Device as ScriptedARProvider
        ?? throw new InvalidOperationException("This rig runs another AR device.");

    public Scene MainScene { get; }

    /// <summary>The application main scene's handles, when the rig runs it.</summary>
    public MainScene.Handles? Main { get; private set; }

    public InputState Pointer => InputSystem.Current.State;

    /// <summary>Starts loading "Content" through the main scene's loader (or directly) and steps until it is loaded.</summary>
    public void LoadContent(double maxSeconds = 1)
    {
        if (Main is not null) Main.Loader.LoadAddedScene();
        else Host.Scenes.LoadSceneAsync(ContentSceneName);
        if (!Host.StepUntil(() => Host.Scenes.IsLoaded(ContentSceneName), maxSeconds))
            throw new InvalidOperationException($"\"{ContentSceneName}\" did not load within {maxSeconds} s.");
    }

    /// <summary>A component of the main scene's AR objects (origin, camera or session).</summary>
    public T Service<T>() where T : Component
    {
        var main = Main ?? throw new InvalidOperationException("This rig does not run the application's main scene.");
        return main.Origin.GetComponent<T>() ?? main.ARCamera.GetComponent<T>() ?? main.Session.GetComponent<T>()
            ?? throw new InvalidOperationException($"no {typeof(T).Name} in the main scene");
    }

    // ---- the sensed world (scripted device) -----------------------------------------------------

    /// <summary>Reports (or updates) a tracked image at a session-space position with a state.</summary>
    public void SeeImage(string key, Vector3 position, TrackingState state, Vector2? size = null)
    {
        var id = IdFor("image:" + key);
        Scripted.ImageList.RemoveAll(i => i.Id == id);
        Scripted.ImageList.Add(new SensedImage(id, key, new Pose(position, Quaternion.Identity), size ?? new Vector2(0.2f, 0.15f), state));
    }

    public void LoseImage(string key) => Scripted.ImageList.RemoveAll(i => i.Id == IdFor("image:" + key));

    public void SeeFace(TrackingState state, Vector3? position = null)
    {
        var id = IdFor("face");
        Scripted.FaceList.RemoveAll(f => f.Id == id);
        Scripted.FaceList.Add(new SensedFace(id, new Pose(position ?? new Vector3(0, 0, 0.4f), Quaternion.Identity), state));
    }

    public void LoseFace() => Scripted.FaceList.Clear();

    /// <summary>Replaces the point clouds with ones of the given sizes.</summary>
    public void SetPointClouds(params int[] pointCounts)
    {
        Scripted.PointCloudList.Clear();
        for (int i = 0; i < pointCounts.Length; i++)
        {
            var points = Enumerable.Range(0, pointCounts[i]).Select(k => new Vector3(k * 0.01f, 0, 1)).ToArray();
            Scripted.PointCloudList.Add(new SensedPointCloud(IdFor("cloud" + i), Pose.Identity, points,
                points.Select((_, k) => (ulong)k).ToArray(), TrackingState.Tracking));
        }
    }

    private TrackableId IdFor(string key)
    {
        if (!_ids.TryGetValue(key, out var id)) _ids[key] = id = Scripted.NewId();
        return id;
    }

    // ---- input ------------------------------------------------------------------------------

    /// <summary>Puts the pointer at a screen point, pressed or not, and runs one frame.</summary>
    public void PointerTo(Vector2 at, bool down)
    {
        Pointer.SetPointer(at, down);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
