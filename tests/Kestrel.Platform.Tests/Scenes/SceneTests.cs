/*
 * Checks loading, unloading and searching of scenes, with frames advanced by hand through
 * Host.Step. The constructor registers an extra scene beside the main one; its builder runs when
 * the scene is loaded, not when it is registered. Load and unload calls return an operation that
 * finishes during a later step, so tests look at the state before and after stepping. Probe
 * components write their lifecycle calls to Journal, and LogSink holds the log lines.
 */
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Scenes;

public sealed class SceneTests : EngineTest
{
    private SceneManager Scenes => Host.Scenes;

    public SceneTests()
    {
        Scenes.Register("Extra", _ =>
        {
            var root = new Node("extra root");
            // Probe is used once and Quiet for the rest, which keeps the expected journal down to
            // the calls of a single component.
            root.AddComponent<Probe>();
            new Node("extra child", root).AddComponent<Quiet>();
            new Node("extra keeper").AddComponent<Quiet>();
        });
    }

    [Fact]
    public void The_registry_knows_installed_scenes_and_a_load_of_another_name_fails_with_an_error_line()
    {
        Assert.True(Scenes.IsRegistered("Extra"));
        Assert.Contains("Main", Scenes.RegisteredNames);

        Assert.Null(Scenes.LoadSceneAsync("Nowhere"));
        Assert.Equal(["SceneManager::ERROR: Scene 'Nowhere' couldn't be loaded because it is not installed"], LogSink.Errors);
        // Stepping once more shows that the refused load does not take effect later either.
        Host.Step();
        Assert.Single(Scenes.LoadedScenes);
    }

    [Fact]
    public void An_additive_load_completes_in_a_later_frame_and_the_main_scene_stays_active()
    {
        SceneOperation? op = null;
        int completedIn = 0;
        // Posting makes the request inside a frame, not between frames. The first step runs the
        // callback, so the load has to wait for the second, and completedIn becomes 2.
        Engine.MainThread.Post(_ =>
        {
            op = Scenes.LoadSceneAsync("Extra")!;
            op.Completed.AddListener(() => completedIn = Clock.FrameCount);
        }, null);
        Host.Step();
        Assert.False(op!.IsDone);
        Assert.False(Scenes.IsLoaded("Extra"));
        Assert.Empty(Journal.Lines);

        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(2, completedIn);
        Assert.True(Scenes.IsLoaded("Extra"));
        Assert.Contains("SceneManager: loaded scene 'Extra'", LogSink.Lines);
        // The new scene's component goes from Awake to LateUpdate within the frame that loads it.
        Assert.Equal(["extra root.Awake", "extra root.OnEnable", "extra root.Start", "extra root.Update", "extra root.LateUpdate"], Journal.Lines);

        Assert.Same(MainScene, Scenes.ActiveScene);
        // New nodes join the active scene, so this shows that the additive load did not change
        // where they go.
        var runtime = new Node("made at run time");
        Assert.Same(MainScene, runtime.Scene);
        Assert.Equal("Extra", Scenes.FindNode("extra root")!.Scene.Name);
    }

    [Fact]
    public void Unloading_disables_then_destroys_the_scene_over_a_later_frame_and_keeps_persistent_nodes()
    {
        Scenes.LoadSceneAsync("Extra");
        // The load was requested between frames, so a single step completes it.
        Host.Step();
        var extra = Scenes.GetLoadedScene("Extra")!;
        var child = Scenes.FindNode("extra child")!;
        var keeper = Scenes.FindNode("extra keeper")!;
        // Has to come before the unload: it moves the node to the persistent scene, out of reach
        // of the scene's destruction.
        Scenes.DontDestroyOnLoad(keeper);
        // Drops the lines from loading so that the later comparison sees the teardown alone.
        Journal.Clear();

        var op = Scenes.UnloadSceneAsync("Extra")!;
        Assert.False(op.IsDone);
        // Until the next step the scene still counts as loaded.
        Assert.True(Scenes.IsLoaded("Extra"));
        Host.Step();

        Assert.True(op.IsDone);
        Assert.False(Scenes.IsLoaded("Extra"));
        Assert.False(extra.IsLoaded);
        Assert.Equal(["extra root.OnDisable", "extra root.OnDestroy"], Journal.Lines);
        Assert.Contains("SceneManager: unloaded scene 'Extra'", LogSink.Lines);
        Assert.False(child.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.GetComponent<Quiet>()!.IsActiveAndEnabled);
        Assert.Same(Scenes.PersistentScene, keeper.Scene);
        Assert.Equal("DontDestroyOnLoad", keeper.Scene.Name);
        Assert.Same(keeper, Scenes.FindNode("extra keeper"));
    }

    [Fact]
    public void Unloading_what_is_not_loaded_or_the_only_scene_returns_null()
    {
        // Extra is registered but was not loaded; Main is loaded but is the sole scene.
        Assert.Null(Scenes.UnloadSceneAsync("Extra"));
        Assert.Null(Scenes.UnloadSceneAsync("Main"));
    }

    [Fact]
    public void A_failing_scene_assembly_is_logged_and_keeps_what_was_made()
    {
        Scenes.Register("Broken", _ =>
        {
            // Created before the throw, this node must survive: the exception is logged, does not
            // escape from Step, and nothing is rolled back.
            new Node("made before the fault");
            throw new InvalidOperationException("assembly fault");
        });
        Scenes.LoadSceneAsync("Broken");
        Host.Step();
        Assert.Contains(LogSink.Errors, e => e.StartsWith("SceneManager::ERROR: assembling scene 'Broken' failed:") && e.Contains("assembly fault"));
        Assert.NotNull(Scenes.FindNode("made before the fault"));
    }

    [Fact]
    public void FindNode_searches_active_nodes_only_depth_first()
    {
        var a = new Node("a");
        // This twin lies two levels down under a, the other one level down under b. A
        // breadth-first search would find b's first.
        var deep = new Node("twin", new Node("a1", a));
        var b = new Node("b");
        new Node("twin", b);
        var off = new Node("off");
        off.SetActive(false);
        // Active itself but below an inactive parent, so it counts as inactive.
        new Node("under off", off);
        var doomed = new Node("doomed");
        EngineObject.Destroy(doomed);
        // Lets the destruction take effect before the searches.
        Host.Step();

        Assert.Same(deep, Scenes.FindNode("twin"));
        Assert.Null(Scenes.FindNode("off"));
        Assert.Null(Scenes.FindNode("under off"));
        Assert.Null(Scenes.FindNode("doomed"));
        deep.SetActive(false);
        // No variable holds the second twin, so it is recognised by its parent.
        Assert.Same(b, Scenes.FindNode("twin")!.Parent);
    }

    [Fact]
    public void FindFirst_and_FindAll_see_components_on_active_nodes_unless_asked_for_inactive_ones()
    {
        var first = new Node("first").AddComponent<Quiet>();
        var off = new Node("off");
        off.SetActive(false);
        var hidden = off.AddComponent<Quiet>();
        var nested = new Node("nested", first.Node).AddComponent<Quiet>();
        // Only the component is disabled here, not its node, so the searches still find it.
        var disabled = new Node("disabled").AddComponent<Quiet>(q => q.Enabled = false);

        Assert.Same(first, Scenes.FindFirst<Quiet>());
        Assert.Equal([first, nested, disabled], Scenes.FindAll<Quiet>());
        // Results follow the hierarchy, not the order of creation: nested was made after hidden
        // but sits under first, so it comes before it.
        Assert.Equal([first, nested, hidden, disabled], Scenes.FindAll<Quiet>(includeInactive: true));

        first.Node.SetActive(false);
        // Deactivating first hides nested below it too, which leaves disabled as the first match.
        Assert.Same(disabled, Scenes.FindFirst<Quiet>());
        Assert.Same(first, Scenes.FindFirst<Quiet>(includeInactive: true));
    }
}
