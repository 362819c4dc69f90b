/*
 * Builds the hull from sorted points in two sweeps, with Cross deciding which vertices stay. Area
 * works on its own for any vertex list.
 */
using System.Numerics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>Convex hull of points in a plane (Andrew's monotone chain), counter-clockwise.</summary>
public static class ConvexHull
{
    public static List<Vector2> Compute(List<Vector2> points)
    {
        // Duplicates go first, so the count below is of distinct points; fewer than three come
        // back sorted, as they are.
        var pts = points.Distinct().ToList();
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (pts.Count < 3) return pts;
        var hull = new List<Vector2>(pts.Count + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            // Vertices before start belong to the finished lower chain, so the return sweep cannot
            // pop them.
            int start = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var p = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // Each sweep ends on the point where the other begins; dropping it avoids a repeated
            // vertex.
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    /// <summary>Positive when o → a → b turns counter-clockwise.</summary>
    public static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Signed area: positive for a counter-clockwise polygon.</summary>
    public static float Area(IReadOnlyList<Vector2> polygon)
    {
        // Shoelace sum over edges j to i, beginning with the closing edge; fewer than three
        // vertices give 0.
        float a = 0;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            a += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return a * 0.5f;
    }
}
