/*
 * Plays the rise animation at the mid-air anchor; its end moves the flow to RearCapture.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class RiseAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public RiseAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            // Parented before the animation starts, and left so on leaving, because RearCapture
            // sets no parent when entered.
            r.Parent(AnchorType.MidAir, false);
            r.pumpkinAnimator?.PlayRiseAnimation();
        }
        else
        {
            // Nothing to switch off.
        }
    }
}
