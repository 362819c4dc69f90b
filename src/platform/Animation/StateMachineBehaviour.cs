using System.Reflection;

namespace Kestrel.Platform.Animation;

/// <summary>
/// Code attached to an animator state. Each animator gets its own copy of every behaviour
/// (a member-wise copy of the template), so per-instance fields are the animator's own.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A copy whose collections are its own; assets and other references stay shared.</summary>
    internal StateMachineBehaviour CloneForAnimator()
    {
        var copy = (StateMachineBehaviour)MemberwiseClone();
        for (var t = GetType(); t is not null && t != typeof(StateMachineBehaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(this);
                if (value is Array array) f.SetValue(copy, array.Clone());
                else if (value is System.Collections.ICollection && value.GetType().IsGenericType
                         && Activator.CreateInstance(value.GetType(), value) is { } list)
                    f.SetValue(copy, list);
            }
        return copy;
    }
}
