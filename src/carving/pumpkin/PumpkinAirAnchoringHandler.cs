/*
 * Relays the air handler's found signal through onAirAnchored, but only between a connecting and a
 * disconnecting call.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Passes the mid-air anchor's found signal on to the flow as anchored while connected.</summary>
public sealed class PumpkinAirAnchoringHandler : Component
{
    public AirTrackableHandler? airTrackableHandler;

    public CallbackList onAirAnchored = new();

    public void SetPumpkinAirTrackingEvents(bool enableTracking)
    {
        var handler = airTrackableHandler;
        if (handler is null || !handler.IsAlive) return;
        // Removing first keeps repeated connects to one listener and also serves as the
        // disconnect.
        handler.onAirTrackableFound.RemoveListener(AirAnchor);
        if (!enableTracking) return;
        handler.onAirTrackableFound.AddListener(AirAnchor);
        // An anchor already tracked is signalled at once.
        if (handler.airTrackingState == TrackingState.Tracking) onAirAnchored.Invoke();
    }

    public void AirAnchor() => onAirAnchored.Invoke();
}
