/*
 * Asks the user to confirm the drawing; yes moves the flow to ImageAnchor, no returns it to Scan.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ScanCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ScanCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            // The answer comes through onDrawingConfirmation, so without this panel no answer
            // moves the flow on.
            r.scanConfirmationUI?.SetActiveScanConfirmationUI(true);
        }
        else
        {
            r.scanConfirmationUI?.SetActiveScanConfirmationUI(false);
        }
    }
}
