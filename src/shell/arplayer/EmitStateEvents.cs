using Kestrel.Platform;
using Kestrel.Platform.Animation;

namespace Kestrel.Shell.ARPlayer;

/// <summary>A state behaviour that emits events when its animator state is entered and left.</summary>
public class EmitStateEvents : StateMachineBehaviour
{
    public ARPlayerEvent? onEnterEvent;
    public ARPlayerEvent? onExitEvent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Emit(onEnterEvent);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Emit(onExitEvent);

    private static void Emit(ARPlayerEvent? evt)
    {
        if (evt is null) return;
        Log.Info("Emitting the event: " + evt.Name);
        evt.Emit();
    }
}
