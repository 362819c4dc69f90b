namespace Kestrel.Platform.Animation;

/// <summary>
/// A way out of a state: taken when every condition holds and, with an exit time, once the
/// state's normalized time has reached it. Transitions switch at once (no cross-fade).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(string destination) => this.destination = destination;

    public string destination;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>For transitions from any state: whether the destination may interrupt itself.</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
