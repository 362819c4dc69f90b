/*
 * Listens for a stable AR session after the spawn animation, then lets the flow go on to AirCheck.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;

namespace Kestrel.Carving;

public sealed class ImageSessionCheckAppBehaviour : AppBehaviour
{
    private readonly AppBehaviourReferences appBehaviourReferences;

    public ImageSessionCheckAppBehaviour(AppBehaviourReferences appBehaviourRefs) => appBehaviourReferences = appBehaviourRefs;

    public void OnTransit(bool isEntering) => Transit(isEntering);

    private void Transit(bool isActive)
    {
        var r = appBehaviourReferences;
        if (isActive)
        {
            // An unstable report changes nothing here, so the flow waits until a stable one comes.
            r.SessionEvents(true);
        }
        else
        {
            r.SessionEvents(false);
        }
    }
}
