namespace Kestrel.Platform.AR;

/// <summary>
/// Base of the tracking services: keeps one trackable node per thing the device senses, made
/// from <see cref="template"/> under the session origin's "Trackables", and reports additions,
/// updates and removals once per frame.
/// </summary>
public abstract class ARTrackableManager<TTrackable, TSensed> : Component, IARManager
    where TTrackable : ARTrackable, new()
{
    /// <summary>The node copied for each new trackable; a bare node when none is set.</summary>
    public Node? template;

    private readonly Dictionary<TrackableId, TTrackable> _trackables = new();
    private readonly HashSet<TrackableId> _seen = new();
    private readonly HashSet<TrackableId> _unannounced = new();
    private ARRuntime? _runtime;
    private ARSessionOrigin? _origin;

    public IReadOnlyDictionary<TrackableId, TTrackable> trackables => _trackables;

    public int trackableCount => _trackables.Count;

    public TTrackable? GetTrackable(TrackableId id) => _trackables.TryGetValue(id, out var t) && t.IsAlive ? t : null;

    protected ARSessionOrigin? origin => _origin ??= GetComponent<ARSessionOrigin>() ?? GetComponentInParent<ARSessionOrigin>();

    protected override void Awake()
    {
        _runtime = ARRuntime.Current;
        _runtime.managers.Add(this);
    }

    protected override void OnDestroy() => _runtime?.managers.Remove(this);

    void IARManager.Request(ARRequests requests)
    {
        if (IsActiveAndEnabled) Request(requests);
    }

    void IARManager.Sync(IARProvider device)
    {
        if (!IsActiveAndEnabled) return;
        OnDeviceUpdated(device);
        var sensed = Sensed(device);
        var added = new List<TTrackable>();
        var updated = new List<TTrackable>();
        var removed = new List<TTrackable>();
        _seen.Clear();
        foreach (var s in sensed)
        {
            var id = IdOf(s);
            _seen.Add(id);
            if (_trackables.TryGetValue(id, out var t) && t.IsAlive && !t.IsDestroying)
            {
                Apply(t, s);
                if (_unannounced.Remove(id))
                {
                    OnAnnounced(t);
                    added.Add(t);
                }
                else updated.Add(t);
            }
            else
            {
                var created = Create(id, s);
                if (created is null) continue;
                _trackables[id] = created;
                added.Add(created);
            }
        }
        foreach (var (id, t) in _trackables.ToList())
        {
            if (_seen.Contains(id)) continue;
            if (!KeepWhenUnseen(t))
            {
                _trackables.Remove(id);
                _unannounced.Remove(id);
                if (t.IsAlive)
                {
                    removed.Add(t);
                    Destroy(t.Node);
                }
            }
        }
        if (added.Count + updated.Count + removed.Count > 0)
            RaiseChanged(new ARTrackablesChanged<TTrackable>(added, updated, removed));
    }

    private TTrackable? Create(TrackableId id, TSensed s)
    {
        var parent = origin?.trackablesParent;
        if (parent is null)
        {
            Log.Error($"{GetType().Name}::ERROR: no session origin to hold trackables");
            return null;
        }
        var node = template is not null && template.IsAlive ? Node.Instantiate(template, parent) : new Node("Trackable", parent);
        node.Name = $"{NodeNamePrefix} {id}";
        var t = node.GetComponent<TTrackable>() ?? node.AddComponent<TTrackable>();
        t.trackableId = id;
        Apply(t, s);
        OnCreated(t);
        return t;
    }

    /// <summary>Anchors stay while pending; the others go once the device no longer reports them.</summary>
    protected virtual bool KeepWhenUnseen(TTrackable trackable) => false;

    protected virtual void OnCreated(TTrackable trackable) { }

    /// <summary>Reads the device's current settings after each update while enabled.</summary>
    protected virtual void OnDeviceUpdated(IARProvider device) { }

    /// <summary>A trackable made on request was reported by the device for the first time.</summary>
    protected virtual void OnAnnounced(TTrackable trackable) { }

    /// <summary>Removes a trackable this manager owns, with a removal notification in this frame.</summary>
    protected void RemoveOwned(TTrackable trackable)
    {
        if (!_trackables.Remove(trackable.trackableId)) return;
        _unannounced.Remove(trackable.trackableId);
        if (trackable.IsAlive) Destroy(trackable.Node);
        RaiseChanged(new ARTrackablesChanged<TTrackable>([], [], [trackable]));
    }

    /// <summary>Adds a trackable made on request (anchors) before the device has reported it.</summary>
    protected TTrackable? AddOwned(TrackableId id, TSensed initial)
    {
        var t = Create(id, initial);
        if (t is null) return null;
        _trackables[id] = t;
        _unannounced.Add(id);
        return t;
    }

    protected abstract string NodeNamePrefix { get; }
    protected abstract void Request(ARRequests requests);
    protected abstract IReadOnlyList<TSensed> Sensed(IARProvider device);
    protected abstract TrackableId IdOf(TSensed sensed);
    protected abstract void Apply(TTrackable trackable, TSensed sensed);
    protected abstract void RaiseChanged(ARTrackablesChanged<TTrackable> changes);
}
