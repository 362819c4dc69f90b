/*
 * Begins a scan round with a reset session and image library, then waits for stability before
 * CameraCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ScanSessionCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ScanSessionCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            r.aRSessionHandler?.ResetSession();
            r.imageTrackableHandler?.ReassignImageTargetLibrary();
            r.CameraView(CameraViewMode.Rear);
            // Comes after the reset and camera switch, since a stable report can move the flow on
            // at once.
            r.SessionEvents(true);
        }
        else
        {
            r.SessionEvents(false);
        }
    }
}
