using System.Reflection;
using Kestrel.Platform.Hosting;

namespace Kestrel.Platform;

/// <summary>
/// The running engine: clocks, scenes, frame tasks, the lifecycle of components and the frame
/// loop. There is one per process at a time (<see cref="Current"/>); hosts create it and step it.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;

    private readonly List<Component?> _updates = new();
    private readonly List<Component?> _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly Dictionary<FramePhase, List<Action>> _systems = new();
    private int _updatingDepth;
    private int _dirtyLists;

    public Engine()
    {
        Clock = new FrameClock();
        Tasks = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadContext();
    }

    /// <summary>The engine of this process. Hosts set it when they start.</summary>
    public static Engine Current
    {
        get => _current ?? throw new InvalidOperationException("No engine is running: create a host first.");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public FrameClock Clock { get; }
    internal FrameTaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>The phase the frame loop is in.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Number of frame tasks that are waiting.</summary>
    public int RunningTaskCount => Tasks.Count;

    // ---- platform services and subsystems ----------------------------------------------------

    private PlatformServices? _services;
    private readonly Dictionary<Type, object> _subsystems = new();

    /// <summary>
    /// The platform services of this run (renderer, audio, gallery, network…), filled by the host
    /// in one place (<see cref="Hosting.EngineHost"/>). Components read them through
    /// <see cref="Component.Services"/>.
    /// </summary>
    public PlatformServices Services
    {
        get => _services ?? throw new InvalidOperationException("No platform services: this engine was not started by a host.");
        internal set => _services = value;
    }

    /// <summary>True once a host installed the platform services.</summary>
    public bool HasServices => _services is not null;

    /// <summary>
    /// The engine's own subsystem of a kind (input, animation, AR runtime, live sets), created on
    /// first use, so each engine starts with fresh ones.
    /// </summary>
    internal T Subsystem<T>(Func<Engine, T> create) where T : class
    {
        if (_subsystems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        _subsystems[typeof(T)] = made;
        return made;
    }

    // ---- systems ----------------------------------------------------------------------------

    /// <summary>Registers a step that runs in the given phase of every frame, in order of registration.</summary>
    public void AddSystem(FramePhase phase, Action step)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new List<Action>();
        list.Add(step);
    }

    public void RemoveSystem(FramePhase phase, Action step)
    {
        if (_systems.TryGetValue(phase, out var list)) list.Remove(step);
    }

    // ---- frame loop -------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(double deltaSeconds)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Step called from inside a frame.");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            Run(FramePhase.Clocks, () => Clock.Advance(deltaSeconds));
            Run(FramePhase.Scenes, Scenes.ProcessOperations);
            Run(FramePhase.Tracking, null);
            Run(FramePhase.Input, null);
            Run(FramePhase.Start, RunStarts);
            Run(FramePhase.Update, () => RunUpdates(_updates, static c => c.InvokeUpdate()));
            Run(FramePhase.Tasks, Tasks.ResumeFrameWaits);
            Run(FramePhase.Animation, null);
            Run(FramePhase.LateUpdate, () => RunUpdates(_lateUpdates, static c => c.InvokeLateUpdate()));
            Run(FramePhase.MainThreadQueue, MainThread.Drain);
            Run(FramePhase.Render, null);
            Run(FramePhase.EndOfFrame, Tasks.ResumeEndOfFrame);
            Run(FramePhase.Destroy, ProcessDestroyQueue);
            CompactIfDirty();
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void Run(FramePhase phase, Action? core)
    {
        Phase = phase;
        if (core is not null) core();
        if (_systems.TryGetValue(phase, out var list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                try
                {
                    list[i]();
                }
                catch (Exception e)
                {
                    Log.Error($"Engine::ERROR: {phase} step failed: {e}");
                }
            }
        }
    }

    private void RunStarts()
    {
        // Components enabled while starts run (for example created in a Start) start in the same pass.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.startQueued = false;
                if (c.started || !c.isLive) continue;
                c.started = true;
                Call(c, static x => x.InvokeStart(), "Start");
            }
        }
        // The batch must not keep the last started components (and whatever they hold) alive.
        _startBatch.Clear();
    }

    private void RunUpdates(List<Component?> list, Action<Component> call)
    {
        bool late = list == _lateUpdates;
        _updatingDepth++;
        int count = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.isLive || !c.started) continue;
            Call(c, call, late ? "LateUpdate" : "Update");
        }
        _updatingDepth--;
        if (_updatingDepth == 0) Compact(list, late);
    }

    private static void Compact(List<Component?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            if (late) c.lateUpdateSlot = w;
            else c.updateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal static void Call(Component c, Action<Component> call, string moment)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}::ERROR: {moment} failed on '{c.Name}': {e}");
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        if (!c.Node.ActiveInHierarchy) return;
        Awaken(c);
        if (c.Enabled && c.IsAlive && !c.IsDestroying && c.Node.ActiveInHierarchy) Enable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.node is null || !c.IsAlive) return;
        if (c.Enabled)
        {
            if (!c.isLive && c.Node.ActiveInHierarchy && !c.IsDestroying)
            {
                Awaken(c);
                if (c.Enabled && !c.isLive) Enable(c);
            }
        }
        else if (c.isLive)
        {
            Disable(c);
        }
    }

    internal void HierarchyActiveChanged(Node node, bool wasActive)
    {
        bool now = node.ActiveInHierarchy;
        if (now == wasActive) return;
        var comps = CollectComponents(node);
        if (now)
        {
            foreach (var c in comps)
            {
                if (!c.IsAlive || c.IsDestroying || c.node is null || !c.Node.ActiveInHierarchy) continue;
                Awaken(c);
                if (c.Enabled && !c.isLive && c.Node.ActiveInHierarchy) Enable(c);
            }
        }
        else
        {
            foreach (var c in comps)
                if (c.isLive && !c.Node.ActiveInHierarchy) Disable(c);
        }
    }

    internal static List<Component> CollectComponents(Node root)
    {
        var list = new List<Component>();
        root.ForEachInSubtree(n => list.AddRange(n.components));
        return list;
    }

    private static void Awaken(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        Call(c, static x => x.InvokeAwake(), "Awake");
    }

    private void Enable(Component c)
    {
        c.isLive = true;
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate) Register(_updates, c);
        if (info.HasLateUpdate) Register(_lateUpdates, c);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _pendingStart.Add(c);
        }
        Call(c, static x => x.InvokeOnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.isLive = false;
        Unregister(_updates, c);
        Unregister(_lateUpdates, c);
        Tasks.StopAll(c);
        Call(c, static x => x.InvokeOnDisable(), "OnDisable");
        // A component disabled and re-enabled inside OnDisable stays live; its tasks are gone.
    }

    private void Register(List<Component?> list, Component c)
    {
        bool late = list == _lateUpdates;
        if ((late ? c.lateUpdateSlot : c.updateSlot) >= 0) return;
        if (late) c.lateUpdateSlot = list.Count;
        else c.updateSlot = list.Count;
        list.Add(c);
    }

    private void Unregister(List<Component?> list, Component c)
    {
        bool late = list == _lateUpdates;
        int slot = late ? c.lateUpdateSlot : c.updateSlot;
        if (slot < 0) return;
        if (late) c.lateUpdateSlot = -1;
        else c.updateSlot = -1;
        if (slot < list.Count && ReferenceEquals(list[slot], c))
        {
            list[slot] = null;
            // Compacting is deferred while a pass iterates; holes are skipped until then.
            if (_updatingDepth == 0) _dirtyLists |= late ? 2 : 1;
        }
    }

    /// <summary>Removes holes left by unregistered components, outside of update passes.</summary>
    private void CompactIfDirty()
    {
        if ((_dirtyLists & 1) != 0) Compact(_updates, false);
        if ((_dirtyLists & 2) != 0) Compact(_lateUpdates, true);
        _dirtyLists = 0;
    }

    // ---- destruction ------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Destroys at once (used by scene unloading and hosts shutting down).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        obj.IsDestroying = true;
        if (obj is Node n) DestroyNode(n);
        else if (obj is Component c) DestroyComponent(c);
    }

    private void ProcessDestroyQueue()
    {
        // OnDestroy may request more destruction; it all happens in this frame.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 1000; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                if (!obj.IsAlive) continue;
                if (obj is Node n) DestroyNode(n);
                else if (obj is Component c) DestroyComponent(c);
            }
        }
    }

    private void DestroyNode(Node root)
    {
        var comps = CollectComponents(root);
        foreach (var c in comps)
            if (c.isLive) Disable(c);
        foreach (var c in comps)
        {
            Tasks.StopAll(c);
            if (c.awoken) Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
            c.IsAlive = false;
            c.IsDestroying = false;
        }
        root.DetachForDestroy();
        root.ForEachInSubtree(n =>
        {
            n.IsAlive = false;
            n.IsDestroying = false;
        });
    }

    private void DestroyComponent(Component c)
    {
        if (c.isLive) Disable(c);
        Tasks.StopAll(c);
        if (c.awoken) Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        c.IsAlive = false;
        c.IsDestroying = false;
        c.node?.components.Remove(c);
    }

    /// <summary>Which lifecycle moments a component type overrides, so idle ones cost nothing per frame.</summary>
    private static class TypeInfoCache
    {
        private static readonly Dictionary<Type, (bool HasUpdate, bool HasLateUpdate)> Cache = new();

        public static (bool HasUpdate, bool HasLateUpdate) Get(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var info))
                {
                    info = (Overrides(t, "Update"), Overrides(t, "LateUpdate"));
                    Cache[t] = info;
                }
                return info;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
