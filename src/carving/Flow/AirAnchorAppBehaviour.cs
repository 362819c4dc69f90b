/*
 * Switches the mid-air placement step on and off: entering shows its UI, enables the pumpkin
 * positioner and turns session events on, and leaving reverses all three.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class AirAnchorAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public AirAnchorAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            AppBehaviourReferences.Show(r.airAnchorUI, true);
            // AirSpawnCheckAppBehaviour reads placedAt from this same positioner to decide in
            // which direction the pumpkin is placed.
            AppBehaviourReferences.Enable(r.pumpkinAirPositioner, true);
            r.SessionEvents(true);
        }
        else
        {
            AppBehaviourReferences.Show(r.airAnchorUI, false);
            AppBehaviourReferences.Enable(r.pumpkinAirPositioner, false);
            r.SessionEvents(false);
        }
    }
}
