using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>
/// Geometry of a radial fill: the part of a rectangle swept by a hand turning from the fill
/// origin by a fraction of 90°, 180° or 360°. Angles are measured with the rectangle mapped to
/// a square around the hand's pivot, so a quarter of a full turn always ends at an edge's middle
/// and an eighth at a corner.
/// </summary>
internal static class RadialFill
{
    /// <summary>
    /// Writes the filled region as a triangle fan converted to a triangle list: positions in
    /// <paramref name="rect"/>, texture coordinates mapped onto <paramref name="uv"/>.
    /// </summary>
    public static void Tessellate(Rect rect, Rect uv, Image.FillMethod method, int origin, bool clockwise, float amount,
        List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Clear();
        uvs.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;

        // Pivot of the hand (0…1 in the rectangle) and the direction it starts at, for a clockwise fill.
        Vector2 pivot;
        float start;
        float total;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                total = 90f;
                (pivot, start) = (origin & 3) switch
                {
                    0 => (new Vector2(0, 0), 90f),   // bottom-left: from up towards right
                    1 => (new Vector2(0, 1), 0f),    // top-left: from right towards down
                    2 => (new Vector2(1, 1), -90f),  // top-right: from down towards left
                    _ => (new Vector2(1, 0), 180f),  // bottom-right: from left towards up
                };
                break;
            case Image.FillMethod.Radial180:
                total = 180f;
                (pivot, start) = (origin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0), 180f), // bottom: from the left over the top
                    1 => (new Vector2(0, 0.5f), 90f),  // left: from the top over the right
                    2 => (new Vector2(0.5f, 1), 0f),   // top: from the right over the bottom
                    _ => (new Vector2(1, 0.5f), -90f), // right: from the bottom over the left
                };
                break;
            default:
                total = 360f;
                pivot = new Vector2(0.5f, 0.5f);
                start = (origin & 3) switch
                {
                    0 => -90f, // bottom
                    1 => 0f,   // right
                    2 => 90f,  // top
                    _ => 180f, // left
                };
                break;
        }
        float sweep = total * amount;
        // Clockwise turns towards decreasing angles; a counter-clockwise fill starts where the clockwise one would end.
        if (!clockwise) start -= total;
        float a0 = start;
        float a1 = clockwise ? start - sweep : start + sweep;
        // Normalised space: the pivot at the origin, the rectangle's far edges at distance 1.
        float exLeft = pivot.X, exRight = 1 - pivot.X, exDown = pivot.Y, exUp = 1 - pivot.Y;
        Vector2 ToRect(Vector2 n) => new(
            pivot.X + n.X * (n.X < 0 ? exLeft : exRight),
            pivot.Y + n.Y * (n.Y < 0 ? exDown : exUp));

        var outline = new List<Vector2> { BoundaryPoint(a0) };
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        var corners = new List<float>();
        for (float c = MathF.Floor((lo - 45f) / 90f) * 90f + 45f; c < hi; c += 90f)
            if (c > lo) corners.Add(c);
        if (a1 < a0) corners.Reverse();
        foreach (var c in corners) outline.Add(BoundaryPoint(c));
        outline.Add(BoundaryPoint(a1));

        var centre = ToRect(Vector2.Zero);
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            var p0 = ToRect(outline[i]);
            var p1 = ToRect(outline[i + 1]);
            // Each edge of the outline with the pivot makes one triangle; degenerate ones add nothing.
            if (MathF.Abs(Cross(p0 - centre, p1 - centre)) < 1e-9f) continue;
            Emit(centre);
            Emit(p0);
            Emit(p1);
        }

        void Emit(Vector2 n)
        {
            positions.Add(rect.NormalizedToPoint(n));
            uvs.Add(uv.NormalizedToPoint(n));
        }
    }

    /// <summary>Where a ray from the centre at an angle leaves the square [−1, 1]².</summary>
    internal static Vector2 BoundaryPoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // Snap the coordinate that lies on the edge so corners and edge middles are exact.
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) p.X = MathF.Sign(d.X);
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) p.Y = MathF.Sign(d.Y);
        return p;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
