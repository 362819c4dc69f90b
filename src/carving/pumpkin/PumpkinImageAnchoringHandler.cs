using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Passes the box image's found and out-of-view signals on to the flow as anchored and un-anchored while connected.</summary>
public sealed class PumpkinImageAnchoringHandler : Component
{
    public ImageTrackableHandler? imageTrackableEventHandler;

    public CallbackList onImageAnchored = new();
    public CallbackList onImageUnAnchored = new();

    public void SetPumpkinImageTrackingEvents(bool enableTracking)
    {
        var handler = imageTrackableEventHandler;
        if (handler is null || !handler.IsAlive) return;
        // Connecting twice keeps one connection, so a re-entered wait does not signal twice.
        handler.onImageTrackableFound.RemoveListener(AnchorPumpkin);
        handler.onImageTrackableOutOfView.RemoveListener(UnAnchorPumpkin);
        if (!enableTracking) return;
        handler.onImageTrackableFound.AddListener(AnchorPumpkin);
        handler.onImageTrackableOutOfView.AddListener(UnAnchorPumpkin);
        if (handler.ImageTrackableTrackingState == ImageTrackingState.Tracked) onImageAnchored.Invoke();
    }

    public void AnchorPumpkin() => onImageAnchored.Invoke();

    public void UnAnchorPumpkin() => onImageUnAnchored.Invoke();
}
