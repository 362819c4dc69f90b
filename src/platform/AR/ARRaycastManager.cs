using System.Numerics;

namespace Kestrel.Platform.AR;

/// <summary>AR raycasts: rays from a screen point of the AR camera against the detected planes.</summary>
public sealed class ARRaycastManager : Component
{
    /// <summary>The node copied for persistent raycast results.</summary>
    public Node? template;

    /// <summary>Casts from a screen point (pixels, origin bottom-left) of the session's AR camera.</summary>
    public bool Raycast(Vector2 screenPoint, List<ARRaycastHit> hits, TrackableType types = TrackableType.Planes)
    {
        hits.Clear();
        var origin = GetComponent<ARSessionOrigin>() ?? GetComponentInParent<ARSessionOrigin>();
        if (origin?.camera is not { } cam || !cam.IsAlive) return false;
        return Raycast(cam.ScreenPointToRay(screenPoint), hits, types);
    }

    /// <summary>Casts a world-space ray against the planes; hits are sorted nearest first.</summary>
    public bool Raycast(Ray ray, List<ARRaycastHit> hits, TrackableType types = TrackableType.Planes)
    {
        hits.Clear();
        if (!IsActiveAndEnabled) return false;
        var planes = GetComponent<ARPlaneManager>();
        if (planes is null) return false;
        foreach (var plane in planes.trackables.Values)
        {
            if (!plane.IsAlive || plane.trackingState == TrackingState.None) continue;
            var n = plane.normal;
            if (!ray.IntersectPlane(plane.center, n, out float d)) continue;
            var world = ray.GetPoint(d);
            var local3 = plane.Node.InverseTransformPoint(world);
            var local = new Vector2(local3.X, local3.Z);
            TrackableType hitType;
            if (types.HasFlag(TrackableType.PlaneWithinPolygon) && plane.ContainsInPolygon(local)) hitType = TrackableType.PlaneWithinPolygon;
            else if (types.HasFlag(TrackableType.PlaneWithinBounds) && plane.ContainsInBounds(local)) hitType = TrackableType.PlaneWithinBounds;
            else if (types.HasFlag(TrackableType.PlaneWithinInfinity)) hitType = TrackableType.PlaneWithinInfinity;
            else continue;
            hits.Add(new ARRaycastHit(plane.trackableId, new Pose(world, plane.Node.Rotation), d, hitType, plane));
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.Count > 0;
    }
}
