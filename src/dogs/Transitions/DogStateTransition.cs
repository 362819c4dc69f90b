using Kestrel.Platform;

namespace Kestrel.Dogs;

/// <summary>
/// How a dog leaves a mode. The base runs the change at once; derived transitions hide it behind
/// an effect. The controller sets <see cref="transitionCompleteEvent"/> to hear when it is over.
/// </summary>
public class DogStateTransition : Component
{
    public Action? transitionCompleteEvent;

    /// <summary>Runs <paramref name="transitionAction"/> now, then reports completion.</summary>
    public virtual void TriggerTransition(bool interacted, Action transitionAction)
    {
        transitionAction();
        transitionCompleteEvent?.Invoke();
    }

    public virtual void StopTransition() { }

    public void TriggerTransitionComplete() => transitionCompleteEvent?.Invoke();
}
