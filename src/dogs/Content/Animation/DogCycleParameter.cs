using Kestrel.Platform.Animation;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>On a reaction or pose state: entering it moves an integer parameter on to the next choice, so the next touch plays the next one.</summary>
public sealed class DogCycleParameter : StateMachineBehaviour
{
    public string parameter = "";
    public int count = 1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (count <= 0) return;
        animator.SetInteger(parameter, (animator.GetInteger(parameter) + 1) % count);
    }
}
