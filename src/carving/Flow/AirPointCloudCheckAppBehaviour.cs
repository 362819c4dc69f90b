/*
 * Runs the point cloud check of the air path: entering shows the prompt UI and enables the point
 * cloud handler, and leaving hides and disables them again. Nothing here decides when the check
 * has passed; the class only reacts to OnTransit.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class AirPointCloudCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public AirPointCloudCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Show(r.pointCloudCheckUI, true);
            r.pointCloudCheckUI?.SetPromptText("move your phone slowly");
            AppBehaviourReferences.Enable(r.pointCloudTrackableHandler, true);
        }
        else
        {
            AppBehaviourReferences.Show(r.pointCloudCheckUI, false);
            AppBehaviourReferences.Enable(r.pointCloudTrackableHandler, false);
        }
    }
}
