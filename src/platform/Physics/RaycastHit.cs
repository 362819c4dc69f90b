using System.Numerics;

namespace Kestrel.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit point, in world space, unit length.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin to the hit point, in world units.</summary>
    public float distance;
    public Collider collider;

    public readonly Node node => collider.Node;
}
