using System.Numerics;
using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// Surfaces that lie in one physical plane (the floor with the rug on it, the box top with the
/// print and the drawing area): plane detection turns the feature points on them into one plane.
/// </summary>
public sealed class RoomPlaneGroup
{
    public RoomPlaneGroup(int id, string name, Vector3 normal, Vector3 pointOnPlane, PlaneAlignment alignment)
    {
        Id = id;
        Name = name;
        Normal = Vector3.Normalize(normal);
        PointOnPlane = pointOnPlane;
        Alignment = alignment;
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3 Normal { get; }
    public Vector3 PointOnPlane { get; }
    public PlaneAlignment Alignment { get; }
}
