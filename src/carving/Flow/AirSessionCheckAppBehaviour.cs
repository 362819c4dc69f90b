/*
 * Prepares the air path by detaching the pumpkin, choosing the rear camera and enabling the air
 * handler, then turns session events on until the state is left.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class AirSessionCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public AirSessionCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.Parent(AnchorType.None, true);
            r.CameraView(CameraViewMode.Rear);
            AppBehaviourReferences.Enable(r.airTrackableHandler, true);
            r.SessionEvents(true);
        }
        else
        {
            // Only the session events are undone; this class leaves the air handler enabled on
            // exit.
            r.SessionEvents(false);
        }
    }
}
