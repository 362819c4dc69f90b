/*
 * Describes a state machine as data: parameters, states and transitions, with no playback position
 * of its own. Animator reads it and finds states by name or hash as it runs. The Add methods
 * append to the lists and return the new item, except AddParameter, which returns the controller
 * for chaining.
 */
namespace Kestrel.Platform.Animation;

/// <summary>A state machine of clips driven by parameters (one layer).</summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name) => Name = name;

    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();

    /// <summary>The state entered first; the first state when unset.</summary>
    public string? defaultState;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState(name, motion);
        states.Add(s);
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        // The destination is stored by name and looked up when the transition is taken, so its
        // state may be added later.
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Returns the first match, or null if there is none.
    /// </summary>
    public AnimatorState? FindState(string name) => states.Find(s => s.name == name);

    public AnimatorState? FindState(int hash) => states.Find(s => s.nameHash == hash);
}
