using System.Numerics;

namespace Kestrel.Platform.AR;

/// <summary>Feature points the device found, in the point cloud's space.</summary>
public sealed class ARPointCloud : ARTrackable
{
    public Vector3[] positions { get; internal set; } = [];
    public ulong[] identifiers { get; internal set; } = [];
}
