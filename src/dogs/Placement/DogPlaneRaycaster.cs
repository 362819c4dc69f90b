using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Dogs.Placement;

/// <summary>Casts a ray from a point straight down (against the floor's normal) onto the detected planes.</summary>
public sealed class DogPlaneRaycaster
{
    public ARRaycastManager? raycastManager;
    private readonly List<ARRaycastHit> _hits = new();

    public DogPlaneRaycaster(ARRaycastManager? raycastManager) => this.raycastManager = raycastManager;

    /// <summary>
    /// True with the nearest hit inside a plane's boundary polygon, among planes larger than
    /// <paramref name="minPlaneArea"/>: the box's own top and the table are planes too, and the
    /// dog standing on the box would otherwise never reach the floor below it.
    /// </summary>
    public bool PlaneRaycastHit(Vector3 origin, Vector3 floorNormal, out ARRaycastHit hit, float minPlaneArea = 0f)
    {
        hit = default;
        if (raycastManager is not { IsAlive: true } manager || floorNormal.LengthSquared() < 1e-12f) return false;
        if (!manager.Raycast(new Ray(origin, -Vector3.Normalize(floorNormal)), _hits, TrackableType.PlaneWithinPolygon)) return false;
        foreach (var h in _hits)
        {
            if (h.trackable is ARPlane plane && plane.size.X * plane.size.Y <= minPlaneArea) continue;
            hit = h;
            return true;
        }
        return false;
    }
}
