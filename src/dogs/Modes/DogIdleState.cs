/*
 * Drives the dogIsReacting flag from the animator: entering this state clears it and leaving sets
 * it, so DogController.OnDogTapped drops taps in between.
 */
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs;

/// <summary>On the animator's idle state: the dog takes touches only while its animator idles.</summary>
public sealed class DogIdleState : StateMachineBehaviour
{
    public bool initialized;
    public DogController? dogController;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller(animator) is { } c) c.dogIsReacting = false;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller(animator) is { } c) c.dogIsReacting = true;
    }

    private DogController? Controller(Animator animator)
    {
        // The parent search runs once; a null result is remembered too, so a controller added
        // later goes unnoticed.
        if (!initialized)
        {
            dogController = animator.GetComponentInParent<DogController>();
            initialized = true;
        }
        return dogController;
    }
}
