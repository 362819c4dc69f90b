using Kestrel.Dogs.Sound;
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs;

/// <summary>On a pose's loop state: leaving the loop silences the dog's sounds (a pant or a whine started by the pose).</summary>
public sealed class DogPoseLoopState : StateMachineBehaviour
{
    public bool initialized;
    public DogSoundEffectManager? soundEffectManager;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!initialized)
        {
            soundEffectManager = animator.GetComponent<DogSoundEffectManager>();
            initialized = true;
        }
        soundEffectManager?.StopAllSources();
    }
}
