/*
 * Shows the launch panel over the rear camera until its end callback moves the flow to
 * ScanSessionCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class LaunchAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public LaunchAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Show(r.launchUI, true);
            r.CameraView(CameraViewMode.Rear);
            AppBehaviourReferences.Enable(r.airTrackableHandler, false);
        }
        else
        {
            // Runs twice at start-up before the panel is shown: in InitState's loop, and because
            // currentState already is Launch.
            AppBehaviourReferences.Show(r.launchUI, false);
        }
    }
}
