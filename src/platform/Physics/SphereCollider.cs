using System.Numerics;

namespace Kestrel.Platform.Physics;

/// <summary>
/// A sphere around <see cref="center"/> (node space). It stays a sphere under non-uniform
/// scale: the radius grows with the largest scale component.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 WorldCenter => Node.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Node.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override bool IntersectRay(Ray ray, out Vector3 point, out Vector3 normal)
    {
        var c = WorldCenter;
        point = normal = default;
        if (!RaySphere(ray.Origin, ray.Direction, c, WorldRadius, out float t)) return false;
        point = ray.GetPoint(t);
        normal = Vector3.Normalize(point - c);
        return true;
    }
}
