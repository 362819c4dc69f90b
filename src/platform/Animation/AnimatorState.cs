namespace Kestrel.Platform.Animation;

/// <summary>A state of an animator controller: a clip, a speed, behaviours and transitions.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? motion = null)
    {
        this.name = name;
        this.motion = motion;
    }

    public string name;
    public AnimationClip? motion;
    public float speed = 1f;

    /// <summary>When set, the speed is multiplied by this float parameter.</summary>
    public string? speedParameter;

    /// <summary>Behaviour templates; every animator runs its own copies.</summary>
    public readonly List<StateMachineBehaviour> behaviours = new();
    public readonly List<AnimatorStateTransition> transitions = new();

    public int nameHash => Animator.StringToHash(name);

    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}
