/*
 * Keeps the camera events handler on only during CameraCheck; the first frame it reports moves the
 * flow to PointCloudCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class CameraCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public CameraCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Enable(r.aRCameraEventsHandler, true);
        }
        else
        {
            // Also runs at start-up through InitState, so the handler is off until this state is
            // entered.
            AppBehaviourReferences.Enable(r.aRCameraEventsHandler, false);
        }
    }
}
