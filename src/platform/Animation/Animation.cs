/*
 * Plays one clip at a time on a node, keeping a separate time and enabled flag per clip name. Play
 * makes a state current and enables it. While the component is live, AnimationSystem calls
 * Evaluate at each step, which advances the time, samples the curves through a cached ClipBinder
 * and then fires the events passed on the way. Stopping or disabling clears the state's enabled
 * flag but leaves it current, so Sample can still apply its pose.
 */
namespace Kestrel.Platform.Animation;

/// <summary>
/// Plays single clips on its node: one at a time, with time, speed and length per clip. Clip
/// events call methods of the components on this node.
/// </summary>
public sealed class Animation : Component, IAnimated
{
    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically;

    [RuntimeState] private Dictionary<string, AnimationState>? _states;
    [RuntimeState] private Dictionary<AnimationClip, ClipBinder>? _binders;
    [RuntimeState] private AnimationState? _current;

    bool IAnimated.IsLive => IsActiveAndEnabled;

    private Dictionary<string, AnimationState> States
    {
        get
        {
            if (_states is null)
            {
                _states = new();
                // The default clip goes in first and TryAdd keeps existing entries, so on a name
                // clash its state wins over one from the list.
                if (clip is not null) _states[clip.Name] = new AnimationState(clip);
                foreach (var c in clips) _states.TryAdd(c.Name, new AnimationState(c));
            }
            return _states;
        }
    }

    public AnimationState? this[string name] => States.GetValueOrDefault(name);

    public bool isPlaying => _current is { enabled: true };

    public bool IsPlaying(string name) => _current is { enabled: true } c && c.name == name;

    public void AddClip(AnimationClip newClip)
    {
        clips.Add(newClip);
        States.TryAdd(newClip.Name, new AnimationState(newClip));
    }

    public int GetClipCount() => States.Count;

    protected override void OnEnable()
    {
        AnimationSystem.For(Engine.Current).Add(this);
        if (playAutomatically && clip is not null && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.For(Engine.Current).Remove(this);
        if (_current is not null) _current.enabled = false;
    }

    public bool Play() => clip is not null && Play(clip.Name);

    /// <summary>Plays the named clip from its current time (from the start when it had ended or never played).</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Error($"Animation::ERROR: '{Node.Name}' has no clip named '{name}'");
            return false;
        }
        if (_current is not null && _current != state)
        {
            _current.enabled = false;
            _current.SetTimeSilently(0f);
        }
        _current = state;
        // A finished Once clip restarts from the end it plays away from: in a 2-second clip, time
        // 2 at speed 1 goes back to 0, and time 0 at speed -1 goes to 2.
        if (!state.enabled && state.wrapMode is WrapMode.Once && (state.time >= state.length && state.speed > 0 || state.time <= 0 && state.speed < 0))
            state.SetTimeSilently(state.speed >= 0 ? 0f : state.length);
        state.enabled = true;
        // Clearing Started makes the next Evaluate pass first as true, so an event placed exactly
        // at the start time is included.
        state.Started = false;
        return true;
    }

    public void Stop()
    {
        if (_current is null) return;
        _current.enabled = false;
        _current.SetTimeSilently(0f);
    }

    public void Stop(string name)
    {
        if (_current is not null && _current.name == name) Stop();
    }

    /// <summary>Applies the current state's pose now, without advancing time.</summary>
    public void Sample()
    {
        if (_current is not null) Binder(_current.clip).Sample(ClipTimeline.Local(_current.clip, _current.time));
    }

    private ClipBinder Binder(AnimationClip c)
    {
        _binders ??= new();
        if (!_binders.TryGetValue(c, out var b)) _binders[c] = b = new ClipBinder(Node, c);
        return b;
    }

    void IAnimated.Evaluate(float deltaTime)
    {
        var s = _current;
        if (s is null || !s.enabled) return;
        float from = s.time;
        bool first = !s.Started || s.TimeJumped;
        s.Started = true;
        s.TimeJumped = false;
        float to = from + deltaTime * s.speed;
        bool ended = false;
        if (s.wrapMode is WrapMode.Once or WrapMode.ClampForever)
        {
            // Once and ClampForever stop at the clip's edge: from 1.9 with a step of 0.25, a
            // 2-second clip lands on 2, not 2.15. ClampForever stays enabled there.
            if (to >= s.length && s.speed > 0) { to = s.length; ended = s.wrapMode == WrapMode.Once; }
            else if (to <= 0 && s.speed < 0) { to = 0; ended = s.wrapMode == WrapMode.Once; }
        }
        s.SetTimeSilently(to);
        Binder(s.clip).Sample(ClipTimeline.Local(s.clip, to));
        ClipTimeline.FireEvents(Node, s.clip, from, to, first);
        // The flag is cleared only after the events, and not if a handler switched to another clip
        // or assigned time, since either means playback was redirected.
        if (ended && ReferenceEquals(_current, s) && !s.TimeJumped) s.enabled = false;
    }
}
