using System.Numerics;

namespace Kestrel.Platform.AR;

/// <summary>A detected flat surface: centre, normal (the node's up), extent and boundary polygon.</summary>
public sealed class ARPlane : ARTrackable
{
    public Vector2 size { get; internal set; }
    public PlaneAlignment alignment { get; internal set; }
    /// <summary>Boundary polygon in plane space (x, z), counter-clockwise seen from above.</summary>
    public Vector2[] boundary { get; internal set; } = [];

    public Vector3 center => Node.Position;
    public Vector3 normal => Node.Up;

    /// <summary>True when a point on the plane (plane space x, z) lies inside its boundary polygon.</summary>
    public bool ContainsInPolygon(Vector2 p)
    {
        var poly = boundary;
        if (poly.Length < 3) return ContainsInBounds(p);
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public bool ContainsInBounds(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}
