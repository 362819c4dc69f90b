using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>What the scan needs of the box image tracker: its found and out-of-view lists and whether it tracks now.</summary>
public interface IScanImageTracker
{
    CallbackList onImageTrackableFound { get; }
    CallbackList onImageTrackableOutOfView { get; }
    bool IsImageTracked { get; }
}
