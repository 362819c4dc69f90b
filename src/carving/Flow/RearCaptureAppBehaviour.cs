/*
 * Presents the pumpkin in the rear view with motion, capture controls and air positioning on. The
 * camera toggle leads to FaceAnchor, a new placement to AirSpawnCheck and an unstable session to
 * AirSessionCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class RearCaptureAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public RearCaptureAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.PumpkinVisible(true);
            AppBehaviourReferences.Enable(r.pumpkinMotionController, true);
            r.capturePhaseUI?.SetVisibility(true);
            r.SessionEvents(true);
            AppBehaviourReferences.Enable(r.pumpkinAirPositioner, true);
            // Leaving does not switch this back on; ImageActivation does so in the next scan
            // round.
            AppBehaviourReferences.Enable(r.imageTrackableHandler, false);
        }
        else
        {
            r.PumpkinVisible(false);
            AppBehaviourReferences.Enable(r.pumpkinMotionController, false);
            r.capturePhaseUI?.SetVisibility(false);
            r.SessionEvents(false);
            AppBehaviourReferences.Enable(r.pumpkinAirPositioner, false);
            // Drops the anchor parent, so a later state has to set its own, as SelfieCapture does.
            r.Parent(AnchorType.None, true);
        }
    }
}
