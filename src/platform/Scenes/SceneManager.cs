namespace Kestrel.Platform;

/// <summary>
/// Scene registry and loaded scenes. Scenes are assembled by registered functions; additive
/// loads and unloads are operations that complete in a later frame. The main scene stays the
/// active scene, so nodes created at run time land in it.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private Scene? _assembling;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        TemplateScene = new Scene("Templates", SceneKind.Templates);
        PersistentScene = new Scene(PersistentSceneName, SceneKind.Persistent) { IsLoaded = true, IsActivated = true };
    }

    /// <summary>Holds template trees; never activated.</summary>
    public Scene TemplateScene { get; }

    /// <summary>Nodes kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene that receives nodes created at run time.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Loaded regular scenes, in order of loading.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where a new root node goes: the scene being assembled, else the active scene.</summary>
    internal Scene CreationScene =>
        _assembling ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded: load a main scene before creating nodes.");

    // ---- registry ---------------------------------------------------------------------------

    public void Register(string name, Action<Scene> assemble)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _registry[name] = assemble ?? throw new ArgumentNullException(nameof(assemble));
    }

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public IReadOnlyCollection<string> RegisteredNames => _registry.Keys;

    // ---- loading ----------------------------------------------------------------------------

    /// <summary>Loads a scene at once and makes it the active scene (the main scene of a run).</summary>
    public Scene LoadMainScene(string name, Action<Scene>? assemble = null)
    {
        if (assemble is not null) Register(name, assemble);
        if (!_registry.TryGetValue(name, out var fn))
            throw new InvalidOperationException($"No scene named '{name}' is installed.");
        var scene = new Scene(name, SceneKind.Regular);
        ActiveScene ??= scene;
        Assemble(scene, fn);
        Activate(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    public bool IsLoaded(string name) => GetLoadedScene(name) is not null;

    /// <summary>Whether a load of that scene has started and not yet completed.</summary>
    public bool IsLoading(string name) => _pending.Exists(op => op.IsLoad && op.SceneName == name);

    public Scene? GetLoadedScene(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name && s.IsLoaded) return s;
        return null;
    }

    /// <summary>
    /// Starts an additive load; it completes in the next frame. Returns null, with an error line,
    /// when no scene of that name is installed.
    /// </summary>
    public SceneOperation? LoadSceneAsync(string name)
    {
        if (!_registry.ContainsKey(name))
        {
            Log.Error($"SceneManager::ERROR: Scene '{name}' couldn't be loaded because it is not installed");
            return null;
        }
        var op = new SceneOperation(name, isLoad: true) { StartFrame = _engine.Clock.FrameCount };
        _pending.Add(op);
        return op;
    }

    /// <summary>Starts unloading a loaded scene; returns null when none of that name is loaded.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetLoadedScene(name);
        if (scene is null || scene == ActiveScene && _loaded.Count == 1) return null;
        var op = new SceneOperation(name, isLoad: false) { StartFrame = _engine.Clock.FrameCount, Scene = scene };
        _pending.Add(op);
        return op;
    }

    internal void ProcessOperations()
    {
        if (_pending.Count == 0) return;
        int frame = _engine.Clock.FrameCount;
        var ready = _pending.Where(op => op.StartFrame < frame).ToList();
        foreach (var op in ready)
        {
            _pending.Remove(op);
            if (op.IsLoad) CompleteLoad(op);
            else CompleteUnload(op);
            op.Progress = 1f;
            op.IsDone = true;
            op.Completed.Invoke();
        }
    }

    private void CompleteLoad(SceneOperation op)
    {
        var scene = new Scene(op.SceneName, SceneKind.Regular);
        op.Scene = scene;
        Assemble(scene, _registry[op.SceneName]);
        Activate(scene);
        Log.Info($"SceneManager: loaded scene '{scene.Name}'");
        Loaded?.Invoke(scene);
    }

    /// <summary>Raised when a scene's load has completed (assembled and activated).</summary>
    public event Action<Scene>? Loaded;

    private void CompleteUnload(SceneOperation op)
    {
        var scene = op.Scene!;
        if (!scene.IsLoaded) return;
        TearDown(scene);
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.FirstOrDefault();
        Log.Info($"SceneManager: unloaded scene '{scene.Name}'");
        Unloaded?.Invoke(scene);
    }

    /// <summary>Raised when a scene's unload has completed (its nodes torn down); hosts use it to reclaim memory.</summary>
    public event Action<Scene>? Unloaded;

    private void TearDown(Scene scene)
    {
        // Disable everything first, then destroy: content gives back what it borrowed before it goes.
        scene.IsActivated = false;
        var roots = scene.RootNodes.ToList();
        foreach (var r in roots)
            if (r.ActiveSelf) _engine.HierarchyActiveChanged(r, wasActive: true);
        foreach (var r in roots) _engine.DestroyNow(r);
        scene.IsLoaded = false;
    }

    /// <summary>
    /// Ends a run: every loaded scene and the persistent scene are torn down at once, so
    /// components release what they registered in process-wide lists (cameras, singletons).
    /// </summary>
    internal void UnloadAllNow()
    {
        _pending.Clear();
        // Last loaded first: content lets go of the main scene's services before the main scene goes.
        foreach (var scene in Enumerable.Reverse(_loaded.ToList())) TearDown(scene);
        _loaded.Clear();
        ActiveScene = null;
        if (PersistentScene.IsLoaded) TearDown(PersistentScene);
    }

    private void Assemble(Scene scene, Action<Scene> fn)
    {
        var previous = _assembling;
        _assembling = scene;
        try
        {
            fn(scene);
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager::ERROR: assembling scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            _assembling = previous;
        }
    }

    private void Activate(Scene scene)
    {
        scene.IsLoaded = true;
        scene.IsActivated = true;
        _loaded.Add(scene);
        foreach (var r in scene.RootNodes.ToList())
            if (r.ActiveSelf) _engine.HierarchyActiveChanged(r, wasActive: false);
    }

    /// <summary>Moves a root node into the persistent scene, out of reach of unloading.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node.Root;
        if (root.Scene == PersistentScene) return;
        root.MoveToScene(PersistentScene);
    }

    // ---- finding ----------------------------------------------------------------------------

    private IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return PersistentScene;
    }

    /// <summary>First node with the name among active nodes of loaded scenes (depth first, scene order).</summary>
    public Node? FindNode(string name)
    {
        foreach (var s in SearchScenes())
            foreach (var r in s.RootNodes)
            {
                var hit = FindActive(r, name);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static Node? FindActive(Node n, string name)
    {
        if (!n.ActiveInHierarchy || !n.IsAlive) return null;
        if (n.Name == name) return n;
        foreach (var c in n.Children)
        {
            var hit = FindActive(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>First component of the type on an active node (enabled or not unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in SearchScenes())
            foreach (var r in s.RootNodes)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchScenes())
            foreach (var r in s.RootNodes)
                list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
