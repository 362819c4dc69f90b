/*
 * Shows the pumpkin on the user's face for capture, with trails hidden. A lost face returns the
 * flow to FaceAnchor, and the camera toggle leads to AirSessionCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class SelfieCaptureAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public SelfieCaptureAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.PumpkinVisible(true);
            r.capturePhaseUI?.SetVisibility(true);
            r.customizationWallUI?.SetTrailsSelectionUIVisibility(false);
            r.customizationsHandler?.SetTrailsAccessoryVisibility(false);
            r.Parent(AnchorType.Face, true);
            r.pumpkinAnimator?.PlayAnchoringSpawnAnimation(AnchorType.Face);
        }
        else
        {
            r.PumpkinVisible(false);
            r.capturePhaseUI?.SetVisibility(false);
            // Trails are hidden only for selfies, so leaving brings them back for the other views.
            r.customizationWallUI?.SetTrailsSelectionUIVisibility(true);
            r.customizationsHandler?.SetTrailsAccessoryVisibility(true);
            r.Parent(AnchorType.None, true);
            // Ends the tracking that FaceAnchor started. If a lost face caused the change,
            // FaceAnchor is entered next and starts it again.
            r.pumpkinFaceAnchoringHandler?.SetPumpkinFaceTrackingEvents(false);
            AppBehaviourReferences.Enable(r.faceTrackableHandler, false);
        }
    }
}
