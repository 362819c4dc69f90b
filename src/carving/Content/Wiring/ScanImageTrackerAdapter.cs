/*
 * Forwards the scan's callbacks and tracking query to one ImageTrackableHandler.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Wiring;

/// <summary>The box image tracker as the scan sees it.</summary>
public sealed class ScanImageTrackerAdapter(ImageTrackableHandler handler) : IScanImageTracker
{
    public CallbackList onImageTrackableFound => handler.onImageTrackableFound;
    public CallbackList onImageTrackableOutOfView => handler.onImageTrackableOutOfView;
    /// <summary>
    /// IsAlive is tested first, so a handler that is not alive reads as untracked without
    /// IsTracking being called.
    /// </summary>
    public bool IsImageTracked => handler.IsAlive && handler.IsTracking();
}
