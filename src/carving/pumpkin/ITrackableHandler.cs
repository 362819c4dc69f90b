using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Watches one kind of tracked reference and reports it found or lost.</summary>
public interface ITrackableHandler
{
    /// <summary>Switches the handler's tracking service on or off.</summary>
    void SetActiveTracking(bool isTrackingActive);

    /// <summary>Invokes the found list (no state change).</summary>
    void OnTrackableFound();

    /// <summary>Invokes the lost list (no state change).</summary>
    void OnTrackableLost();

    bool IsTracking();

    /// <summary>The node of the tracked reference, or null.</summary>
    Node? GetTrackableTransform();
}
