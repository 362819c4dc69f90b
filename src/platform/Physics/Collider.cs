using System.Numerics;

namespace Kestrel.Platform.Physics;

/// <summary>
/// A shape ray casts can hit, placed by its node's world transform (position, rotation and
/// scale). Only enabled colliders on active nodes take part. A ray that starts inside a shape
/// does not hit it, so casts from within a volume see what lies beyond.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers are hit by ray casts too while <see cref="Physics.queriesHitTriggers"/> is set.</summary>
    public bool isTrigger;

    protected override void OnEnable() => LiveSet<Collider>.Current.Add(this);
    protected override void OnDisable() => LiveSet<Collider>.Current.Remove(this);

    /// <summary>Casts a ray against this collider only, ignoring layers and the enabled flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IntersectRay(ray, out var point, out var normal)) return false;
        float distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance) return false;
        hit = new RaycastHit { point = point, normal = normal, distance = distance, collider = this };
        return true;
    }

    /// <summary>Nearest entry point of the ray into the shape, in world space.</summary>
    protected abstract bool IntersectRay(Ray ray, out Vector3 point, out Vector3 normal);

    /// <summary>Distance along a unit ray to a sphere's surface from outside it.</summary>
    internal static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        t = 0;
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - radius * radius;
        if (c <= 0) return false; // starts inside
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }
}
