/*
 * Runs the scan until the camera is well placed, which moves the flow to ScanCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ScanAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ScanAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Show(r.scanManager, true);
            // ImageActivation hides this panel as it leaves, so it must be shown again here.
            AppBehaviourReferences.Show(r.scanConstraintsUI, true);
            // Lets an unstable session send the flow back to ScanSessionCheck.
            r.SessionEvents(true);
        }
        else
        {
            AppBehaviourReferences.Show(r.scanManager, false);
            AppBehaviourReferences.Show(r.scanConstraintsUI, false);
            r.SessionEvents(false);
        }
    }
}
