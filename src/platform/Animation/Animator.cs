/*
 * Drives a one-layer state machine on a node. Each Evaluate first enters a queued Play or the
 * default state, then advances the time, samples the clip, fires its events, updates the
 * behaviours and takes at most one transition. Enter is the one place that switches states, and
 * tells the old and new behaviours. Events and behaviours can run code that disables this
 * component, so Evaluate checks after them that it is still active and in the same state. The
 * controller is shared data; parameter values, behaviour copies and binders belong to this
 * animator.
 */
namespace Kestrel.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its node: one current state whose clip plays,
/// parameters that transitions test, behaviours told of entering and leaving states, and clip
/// events delivered to the components of this node. Disabling resets the state machine and the
/// parameters unless <see cref="keepAnimatorStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// Every parameter type is kept as a float: bools and triggers as 1 or 0, integers converted
    /// and cast back by GetInteger.
    /// </summary>
    [RuntimeState] private Dictionary<string, (AnimatorControllerParameterType type, float value)>? _params;
    [RuntimeState] private AnimatorState? _state;
    [RuntimeState] private float _time;
    /// <summary>
    /// Holds only the latest request, so of several Play calls before a step the last wins. A null
    /// time means none was given.
    /// </summary>
    [RuntimeState] private (AnimatorState state, float? normalizedTime)? _pendingPlay;
    [RuntimeState] private Dictionary<AnimatorState, List<StateMachineBehaviour>>? _behaviours;
    [RuntimeState] private Dictionary<AnimationClip, ClipBinder>? _binders;

    bool IAnimated.IsLive => IsActiveAndEnabled;

    /// <summary>A stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // Unlike string.GetHashCode, this gives the same value in every process; the
        // multiplication is meant to wrap at 32 bits.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public bool isInitialized => _state is not null;

    protected override void OnEnable() => AnimationSystem.For(Engine.Current).Add(this);

    protected override void OnDisable()
    {
        AnimationSystem.For(Engine.Current).Remove(this);
        // Behaviour copies and clip binders survive a disable in either case; only the state,
        // time, queued play and parameters are reset. No OnStateExit is sent.
        if (keepAnimatorStateOnDisable) return;
        _state = null;
        _time = 0f;
        _pendingPlay = null;
        _params = null;
    }

    private Dictionary<string, (AnimatorControllerParameterType type, float value)> Params
    {
        get
        {
            if (_params is null)
            {
                _params = new();
                // Triggers start unset whatever their default says. With duplicate names the last
                // declaration wins.
                if (runtimeAnimatorController is not null)
                    foreach (var p in runtimeAnimatorController.parameters)
                        _params[p.name] = (p.type, p.type == AnimatorControllerParameterType.Trigger ? 0f : p.defaultValue);
            }
            return _params;
        }
    }

    private bool Check(string name, AnimatorControllerParameterType type)
    {
        // Setters demand the exact type and log a mismatch, whereas the getters return false or
        // zero for an unknown name without logging.
        if (Params.TryGetValue(name, out var p) && p.type == type) return true;
        Log.Error($"Animator::ERROR: '{Node.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return false;
    }

    public void SetTrigger(string name) { if (Check(name, AnimatorControllerParameterType.Trigger)) Params[name] = (AnimatorControllerParameterType.Trigger, 1f); }
    public void ResetTrigger(string name) { if (Check(name, AnimatorControllerParameterType.Trigger)) Params[name] = (AnimatorControllerParameterType.Trigger, 0f); }
    public void SetBool(string name, bool value) { if (Check(name, AnimatorControllerParameterType.Bool)) Params[name] = (AnimatorControllerParameterType.Bool, value ? 1f : 0f); }
    public void SetFloat(string name, float value) { if (Check(name, AnimatorControllerParameterType.Float)) Params[name] = (AnimatorControllerParameterType.Float, value); }
    public void SetInteger(string name, int value) { if (Check(name, AnimatorControllerParameterType.Int)) Params[name] = (AnimatorControllerParameterType.Int, value); }

    public bool GetBool(string name) => Params.TryGetValue(name, out var p) && p.value != 0f;
    public float GetFloat(string name) => Params.TryGetValue(name, out var p) ? p.value : 0f;
    public int GetInteger(string name) => Params.TryGetValue(name, out var p) ? (int)p.value : 0;
    public bool IsTriggerSet(string name) => Params.TryGetValue(name, out var p) && p.type == AnimatorControllerParameterType.Trigger && p.value != 0f;

    public bool HasState(int layer, int stateHash) => runtimeAnimatorController?.FindState(stateHash) is not null;

    /// <summary>
    /// Switches to a state at the next animation step, at the given normalized time (from the
    /// start for another state, where it is for the current one, when not given).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s is null)
        {
            Log.Error($"Animator::ERROR: '{Node.Name}' has no state '{stateName}'");
            return;
        }
        // Negative infinity stands for "not given" because 0 is a real request to restart from the
        // beginning.
        _pendingPlay = (s, float.IsNegativeInfinity(normalizedTime) ? null : normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = runtimeAnimatorController?.FindState(stateHash);
        if (s is null)
        {
            Log.Error($"Animator::ERROR: '{Node.Name}' has no state with hash {stateHash}");
            return;
        }
        _pendingPlay = (s, float.IsNegativeInfinity(normalizedTime) ? null : normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var s = _state ?? DefaultState();
        if (s is null) return default;
        float len = Length(s);
        // Before the first step this reports the default state at time 0. The normalized time is
        // not wrapped: 5 seconds into a looping 2-second clip reads 2.5.
        return new AnimatorStateInfo(s.name, _state is null ? 0f : _time / len, len, s.speed, s.motion?.isLooping ?? false);
    }

    /// <summary>This animator's copies of the behaviours of type <typeparamref name="T"/> on its states.</summary>
    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        if (runtimeAnimatorController is null) return list;
        foreach (var s in runtimeAnimatorController.states) list.AddRange(Behaviours(s).OfType<T>());
        return list;
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>().FirstOrDefault();

    private AnimatorState? DefaultState()
    {
        var c = runtimeAnimatorController;
        if (c is null || c.states.Count == 0) return null;
        // A default name that matches no state falls back to the first state, just as an unset one
        // does.
        return (c.defaultState is null ? null : c.FindState(c.defaultState)) ?? c.states[0];
    }

    /// <summary>
    /// A state with no clip, or an empty one, counts as one second long, so dividing by the length
    /// is always possible and exit time 0.5 means half a second.
    /// </summary>
    private static float Length(AnimatorState s) => s.motion is { } m && m.length > 0f ? m.length : 1f;

    private List<StateMachineBehaviour> Behaviours(AnimatorState s)
    {
        _behaviours ??= new();
        // Templates are cloned once per state and then reused, so the objects GetBehaviours
        // returns are the ones that receive the callbacks.
        if (!_behaviours.TryGetValue(s, out var list))
            _behaviours[s] = list = s.behaviours.Select(b => b.CloneForAnimator()).ToList();
        return list;
    }

    private ClipBinder Binder(AnimationClip clip)
    {
        _binders ??= new();
        // The binder resolves its nodes and components when built, so bindings added to the clip
        // later do not reach it.
        if (!_binders.TryGetValue(clip, out var b)) _binders[clip] = b = new ClipBinder(Node, clip);
        return b;
    }

    private float EffectiveSpeed(AnimatorState s)
    {
        // The factors multiply: animator 2, state 0.5 and parameter 3 give 3. A named parameter
        // that does not exist reads as 0 and holds the state still.
        float v = speed * s.speed;
        if (s.speedParameter is { } p) v *= GetFloat(p);
        return v;
    }

    void IAnimated.Evaluate(float deltaTime)
    {
        if (runtimeAnimatorController is null) return;
        if (_pendingPlay is { } play)
        {
            _pendingPlay = null;
            float? start = play.normalizedTime is { } n ? n * Length(play.state) : null;
            // Playing the current state without a time lets it run on, with no exit or enter
            // callbacks; with a time it is entered afresh.
            if (_state == play.state && start is null) { }
            else Enter(play.state, start ?? 0f);
        }
        else if (_state is null)
        {
            var d = DefaultState();
            if (d is null) return;
            Enter(d, 0f);
        }
        if (!IsActiveAndEnabled || _state is null) return;

        var state = _state;
        float from = _time;
        // A state entered above is advanced in this same step. The time is left unwrapped so that
        // exit times can count whole loops.
        _time += deltaTime * EffectiveSpeed(state);
        if (state.motion is { } clip)
        {
            float local = ClipTimeline.Local(clip, _time);
            Binder(clip).Sample(local);
            // The start is excluded because Enter has already fired the events at time 0, and the
            // previous step those at its end.
            ClipTimeline.FireEvents(Node, clip, from, _time, inclusiveStart: false);
        }
        if (!IsActiveAndEnabled || _state != state) return;
        var info = GetCurrentAnimatorStateInfo(0);
        foreach (var b in Behaviours(state)) b.OnStateUpdate(this, info, 0);
        if (!IsActiveAndEnabled || _state != state) return;

        var next = FindTransition(state);
        // The new state starts at 0 and first advances in the next step, so time run past the exit
        // point is not carried over.
        if (next is not null) Enter(next, 0f);
    }

    private AnimatorState? FindTransition(AnimatorState current)
    {
        var c = runtimeAnimatorController!;
        foreach (var t in c.anyStateTransitions)
        {
            // Any-state transitions are tried before the state's own, each list in order. Without
            // this check, a condition that stays true would re-enter the same state at every step.
            if (!t.canTransitionToSelf && t.destination == current.name) continue;
            if (Holds(t, current)) return Take(t);
        }
        foreach (var t in current.transitions)
            if (Holds(t, current)) return Take(t);
        return null;
    }

    private bool Holds(AnimatorStateTransition t, AnimatorState current)
    {
        // A transition with neither conditions nor an exit time is never taken.
        if (t.conditions.Count == 0 && !t.hasExitTime) return false;
        // For a 2-second clip and exit time 0.75 this passes from 1.5 seconds on; an exit time of
        // 2.5 waits for two and a half loops.
        if (t.hasExitTime && _time / Length(current) < t.exitTime) return false;
        foreach (var cond in t.conditions)
        {
            if (!Params.TryGetValue(cond.parameter, out var p)) return false;
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => p.value != 0f,
                AnimatorConditionMode.IfNot => p.value == 0f,
                AnimatorConditionMode.Greater => p.value > cond.threshold,
                AnimatorConditionMode.Less => p.value < cond.threshold,
                AnimatorConditionMode.Equals => p.value == cond.threshold,
                _ => p.value != cond.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private AnimatorState? Take(AnimatorStateTransition t)
    {
        // Triggers are used up only here, once the whole transition holds, so one set early stays
        // set until then. Only triggers named in this transition's conditions are cleared.
        foreach (var cond in t.conditions)
            if (Params.TryGetValue(cond.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                Params[cond.parameter] = (p.type, 0f);
        var dest = runtimeAnimatorController!.FindState(t.destination);
        if (dest is null) Log.Error($"Animator::ERROR: transition to missing state '{t.destination}' on '{Node.Name}'");
        return dest;
    }

    private void Enter(AnimatorState next, float time)
    {
        if (_state is { } old)
        {
            // The exit info must be read before _state and _time change below, as it is computed
            // from them.
            var oldInfo = GetCurrentAnimatorStateInfo(0);
            foreach (var b in Behaviours(old)) b.OnStateExit(this, oldInfo, 0);
        }
        _state = next;
        _time = time;
        if (next.motion is { } clip)
        {
            Binder(clip).Sample(ClipTimeline.Local(clip, time));
            // Entering part-way skips the events at the start; the zero-length range from 0 to 0
            // covers just those at time 0.
            if (time == 0f) ClipTimeline.FireEvents(Node, clip, 0f, 0f, inclusiveStart: true);
        }
        var info = GetCurrentAnimatorStateInfo(0);
        foreach (var b in Behaviours(next)) b.OnStateEnter(this, info, 0);
    }
}
