using System.Numerics;

namespace Kestrel.Platform.Physics;

/// <summary>
/// A capsule along a node axis (<see cref="direction"/>: 0 = x, 1 = y, 2 = z). The height
/// includes both caps. Under scale the height follows the axis' scale and the radius the
/// largest of the other two, so the shape stays a capsule.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    /// <summary>World radius and the end points of the segment between the caps' centres.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var s = Vector3.Abs(Node.LossyScale);
            int axis = Math.Clamp(direction, 0, 2);
            float axisScale = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
            float radialScale = axis switch
            {
                0 => MathF.Max(s.Y, s.Z),
                1 => MathF.Max(s.X, s.Z),
                _ => MathF.Max(s.X, s.Y),
            };
            float r = MathF.Abs(radius) * radialScale;
            float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
            var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var worldAxis = Vector3.Normalize(Node.TransformDirection(localAxis));
            var c = Node.TransformPoint(center);
            return (c - worldAxis * half, c + worldAxis * half, r);
        }
    }

    protected override bool IntersectRay(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var (a, b, r) = WorldSegment;
        var o = ray.Origin;
        var d = ray.Direction;
        if (DistanceToSegmentSquared(o, a, b) <= r * r) return false; // starts inside

        float best = float.PositiveInfinity;
        var axis = b - a;
        float len = axis.Length();
        if (len > 1e-9f)
        {
            // Side of the cylinder between the caps.
            var u = axis / len;
            var oa = o - a;
            var dPerp = d - u * Vector3.Dot(d, u);
            var oPerp = oa - u * Vector3.Dot(oa, u);
            float qa = dPerp.LengthSquared();
            float qb = 2f * Vector3.Dot(dPerp, oPerp);
            float qc = oPerp.LengthSquared() - r * r;
            float disc = qb * qb - 4f * qa * qc;
            if (qa > 1e-12f && disc >= 0)
            {
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                float along = Vector3.Dot(oa + d * t, u);
                if (t >= 0 && along >= 0 && along <= len) best = t;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;

        point = ray.GetPoint(best);
        normal = Vector3.Normalize(point - ClosestOnSegment(point, a, b));
        return true;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-18f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));
}
