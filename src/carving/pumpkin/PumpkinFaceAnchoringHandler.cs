using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Passes the face's found and lost signals on to the flow as anchored and un-anchored while connected.</summary>
public sealed class PumpkinFaceAnchoringHandler : Component
{
    public FaceTrackableHandler? faceTrackableEventHandler;

    public CallbackList onFaceAnchored = new();
    public CallbackList onFaceUnAnchored = new();

    public void SetPumpkinFaceTrackingEvents(bool enableTracking)
    {
        var handler = faceTrackableEventHandler;
        if (handler is null || !handler.IsAlive) return;
        // Connecting twice keeps one connection, so a re-entered wait does not signal twice.
        handler.onFaceTrackableFound.RemoveListener(AnchorPumpkin);
        handler.onFaceTrackableLost.RemoveListener(UnAnchorPumpkin);
        if (!enableTracking) return;
        handler.onFaceTrackableFound.AddListener(AnchorPumpkin);
        handler.onFaceTrackableLost.AddListener(UnAnchorPumpkin);
        if (handler.FaceTrackableTrackingState == FaceTrackingState.Tracked) onFaceAnchored.Invoke();
    }

    public void AnchorPumpkin() => onFaceAnchored.Invoke();

    public void UnAnchorPumpkin() => onFaceUnAnchored.Invoke();
}
