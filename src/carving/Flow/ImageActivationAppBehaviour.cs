/*
 * Switches on image and air tracking and shows the scan constraints briefly before the flow moves
 * to Scan.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ImageActivationAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ImageActivationAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Show(r.scanConstraintsUI, true);
            // Both handlers stay on after this state; RearCapture later switches off the image
            // one.
            AppBehaviourReferences.Enable(r.imageTrackableHandler, true);
            AppBehaviourReferences.Enable(r.airTrackableHandler, true);
            // Scan arrives through onDelayEnd after 1.0 second.
            r.stateUtility?.Delay(AppState.Scan, 1.0f);
        }
        else
        {
            AppBehaviourReferences.Show(r.scanConstraintsUI, false);
        }
    }
}
