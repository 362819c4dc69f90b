/*
 * Resets the pumpkin, shows the guide text and waits for the image to be anchored, which moves the
 * flow to Spawn.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ImageAnchorAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ImageAnchorAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.anchoringPhaseUI?.SetVisibilityGuideText(true);
            // Spawn returns here when the image is lost, so whatever it showed or played must be
            // cleared again.
            r.PumpkinVisible(false);
            r.customizationsHandler?.RemoveAllCustomization();
            r.Parent(AnchorType.None, true);
            r.pumpkinEmergeAudioData?.StopAudio();
            // Comes last so that an early report finds the reset finished.
            r.pumpkinImageAnchoringHandler?.SetPumpkinImageTrackingEvents(true);
        }
        else
        {
            r.anchoringPhaseUI?.SetVisibilityGuideText(false);
            r.PumpkinVisible(false);
        }
    }
}
