/*
 * Shows the pumpkin on the image anchor with animation and sound; the animation's end leads to
 * ImageSessionCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class SpawnAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public SpawnAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.pumpkinAnimator?.SetActiveAnimator(true);
            r.Parent(AnchorType.Image, true);
            r.PumpkinVisible(true);
            r.pumpkinUpdate?.CheckDrawingUpdates();
            r.pumpkinAnimator?.PlayAnchoringSpawnAnimation(AnchorType.Image);
            r.pumpkinEmergeAudioData?.PlayAudio();
        }
        else
        {
            r.pumpkinAnimator?.SetActiveAnimator(false);
            // ImageAnchor switched these events on, and they stay on through this state so that a
            // lost image can send the flow back there.
            r.pumpkinImageAnchoringHandler?.SetPumpkinImageTrackingEvents(false);
        }
    }
}
