using System.Collections;

namespace Kestrel.Platform;

/// <summary>
/// A unit of behaviour on a node. Lifecycle: Awake (on creation on an active node, or at the
/// node's first activation), OnEnable, Start (once, before the first Update), Update, LateUpdate,
/// OnDisable, OnDestroy. A disabled component gets no Update, LateUpdate or pointer events, and
/// its frame tasks stop.
/// </summary>
public abstract class Component : EngineObject
{
    internal Node? node;
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool isLive;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;

    /// <summary>The platform services of the running engine: the one way components reach the platform.</summary>
    protected static Hosting.PlatformServices Services => Engine.Current.Services;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public override string Name
    {
        get => node?.Name ?? "";
        set { if (node is not null) node.Name = value; }
    }

    /// <summary>The enabled flag. Lifecycle calls follow when the node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current.ComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isLive;

    public string Tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    // ---- lifecycle, overridden by behaviours ------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the lifecycle moments through these, so subclasses in any assembly override them as plain protected members.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // ---- frame tasks ------------------------------------------------------------------------

    /// <summary>Starts a frame task owned by this component. It runs at once up to its first wait.</summary>
    public FrameTask StartTask(IEnumerator routine) => Engine.Current.Tasks.Start(this, routine);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => Engine.Current.Tasks.StopAll(this);

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>
    /// Claims a singleton slot: true when this component now holds it. When a live component of
    /// the kind already holds it, this component destroys its own node and returns false.
    /// </summary>
    protected bool ClaimSingleton<T>(ref T? slot) where T : Component
    {
        // A holder whose node (or an ancestor) is being destroyed is on its way out like one destroyed itself.
        bool holderLeaving = slot is not null && (slot.IsDestroying || slot.node is { } n && n.IsDestroyRequested);
        if (slot is not null && slot.IsAlive && !holderLeaving && !ReferenceEquals(slot, this))
        {
            Destroy(Node);
            return false;
        }
        slot = (T)this;
        return true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
