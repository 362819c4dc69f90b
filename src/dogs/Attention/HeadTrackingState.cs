/*
 * Turns the head controller's tracking on when the animator enters a state carrying this behaviour
 * and off when it leaves, looking the controller up once and keeping it.
 */
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs;

/// <summary>Attached to the animator states in which the dog's head may follow its target.</summary>
public sealed class HeadTrackingState : StateMachineBehaviour
{
    public bool initialized;
    public DogHeadController? headController;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Set(animator, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Set(animator, false);

    private void Set(Animator animator, bool enabled)
    {
        if (!initialized)
        {
            headController = animator.GetComponent<DogHeadController>();
            // Set even when the lookup found nothing, so an animator without a controller is
            // searched only once.
            initialized = true;
        }
        if (headController is not null) headController.HeadTrackingEnabled = enabled;
    }
}
