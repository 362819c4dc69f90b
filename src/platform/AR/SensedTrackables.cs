using System.Numerics;

namespace Kestrel.Platform.AR;

// What the device senses in one frame. Poses are in session space (relative to the session origin).

public readonly record struct SensedImage(TrackableId Id, string ReferenceName, Pose Pose, Vector2 Size, TrackingState State);

public readonly record struct SensedFace(TrackableId Id, Pose Pose, TrackingState State);

/// <summary>A plane: centre pose (its up axis is the normal), extent on its x and z axes, boundary polygon in plane space (x, z).</summary>
public readonly record struct SensedPlane(TrackableId Id, Pose Pose, Vector2 Size, Vector2[] Boundary, PlaneAlignment Alignment, TrackingState State);

public readonly record struct SensedPointCloud(TrackableId Id, Pose Pose, Vector3[] Positions, ulong[] Identifiers, TrackingState State);

public readonly record struct SensedAnchor(TrackableId Id, Pose Pose, TrackingState State, TrackableId AttachedTo);
