/*
 * Creates the mid-air anchor on entry and listens for its tracking events; on exit it parents the
 * pumpkin to mid-air and plays the spawn animation. Without a main camera no anchor is requested,
 * but the events are still turned on.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving;

public sealed class AirSpawnCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public AirSpawnCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            // Half a metre from the camera, upright: along the view where the user tapped, else straight ahead.
            var camera = Camera.main;
            if (camera is not null)
            {
                var direction = r.pumpkinAirPositioner?.placedAt is { } tap ? camera.ScreenPointToRay(tap).Direction : camera.Node.Forward;
                // Normalizing keeps the distance at 0.5 whatever the direction's length: a camera
                // at (0, 1.5, 0) looking along (0, 0, -1) gives an anchor at (0, 1.5, -0.5).
                r.airTrackableHandler?.CreateAirAnchor(new Pose(camera.Node.Position + Vector3.Normalize(direction) * 0.5f, Quaternion.Identity));
            }
            r.pumpkinAirAnchoringHandler?.SetPumpkinAirTrackingEvents(true);
        }
        else
        {
            r.Parent(AnchorType.MidAir, true);
            r.pumpkinAnimator?.PlayAnchoringSpawnAnimation(AnchorType.MidAir);
            r.pumpkinAirAnchoringHandler?.SetPumpkinAirTrackingEvents(false);
        }
    }
}
