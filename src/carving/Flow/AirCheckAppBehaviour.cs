/*
 * Anchors the pumpkin in the air where it already is, and listens to air tracking events for as
 * long as the state lasts.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class AirCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public AirCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            // The anchor copies the pumpkin's current position and rotation, so without a
            // pumpkinSetup none is created, yet the tracking events are still turned on below.
            if (r.pumpkinSetup is not null)
                r.airTrackableHandler?.CreateAirAnchor(new Pose(r.pumpkinSetup.Position, r.pumpkinSetup.Rotation));
            r.pumpkinAirAnchoringHandler?.SetPumpkinAirTrackingEvents(true);
        }
        else
        {
            r.pumpkinAirAnchoringHandler?.SetPumpkinAirTrackingEvents(false);
        }
    }
}
