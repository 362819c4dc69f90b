/*
 * Finds what a ray meets by testing each collider in the current LiveSet in turn, so the cost of a
 * cast grows with their number. Colliders join and leave that set in their own OnEnable and
 * OnDisable. The overloads end in one of two loops, nearest hit or sorted list, which filter with
 * Eligible and leave shape and distance limit to Collider.Raycast.
 */
using System.Numerics;

namespace Kestrel.Platform.Physics;

/// <summary>Ray casts against the enabled colliders on active nodes of the running engine.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    /// <summary>Whether ray casts hit colliders marked as triggers.</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool found = false;
        foreach (var collider in LiveSet<Collider>.Current.Items)
        {
            if (!Eligible(collider, layerMask)) continue;
            // The found test admits the first hit, since the default hitInfo has distance 0 and
            // nothing would be nearer. On equal distances the collider met first stays.
            if (collider.Raycast(ray, out var hit, maxDistance) && (!found || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in LiveSet<Collider>.Current.Items)
        {
            if (!Eligible(collider, layerMask)) continue;
            if (collider.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        }
        // List.Sort is not stable, so hits at equal distances come in no fixed order.
        hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>
    /// Tests IsAlive before reading the node. The layer number picks one mask bit: layer 3 gives 1
    /// &lt;&lt; 3 = 8, so a mask of 8 admits only that layer.
    /// </summary>
    private static bool Eligible(Collider c, int layerMask) =>
        c.IsAlive && c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0 && (queriesHitTriggers || !c.isTrigger);
}
