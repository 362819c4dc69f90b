/*
 * Turns to the selfie camera and starts face tracking; an anchored face moves the flow to
 * SelfieCapture.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class FaceAnchorAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public FaceAnchorAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    /// <summary>
    /// Leaving undoes nothing because SelfieCapture still needs the face tracking started here, and
    /// switches it off when it is left itself.
    /// </summary>
    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Enable(r.airTrackableHandler, false);
            r.CameraView(CameraViewMode.Selfie);
            r.pumpkinFaceAnchoringHandler?.SetPumpkinFaceTrackingEvents(true);
            AppBehaviourReferences.Enable(r.faceTrackableHandler, true);
        }
        else
        {
            // Nothing to switch off.
        }
    }
}
