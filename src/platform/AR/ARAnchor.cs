namespace Kestrel.Platform.AR;

/// <summary>A fixed pose in the world the device keeps track of, alone or attached to a plane.</summary>
public sealed class ARAnchor : ARTrackable
{
    public TrackableId attachedPlaneId { get; internal set; }

    /// <summary>True until the device has reported the anchor for the first time.</summary>
    public bool pending { get; internal set; } = true;
}
