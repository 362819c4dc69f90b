using System.Numerics;

namespace Kestrel.Carving.Scan;

/// <summary>A screen-space edge between two projected corners, measured along the axes.</summary>
public sealed class Line2D
{
    public readonly Vector2 pointA;
    public readonly Vector2 pointB;
    public readonly float absRise;
    public readonly float absRun;
    /// <summary>The larger axis extent (not the Euclidean length): the edge's size on screen for a drawing held nearly square.</summary>
    public readonly float worldLength;

    public Line2D(Vector2 pointA, Vector2 pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
        absRise = MathF.Abs(pointA.Y - pointB.Y);
        absRun = MathF.Abs(pointA.X - pointB.X);
        worldLength = MathF.Max(absRise, absRun);
    }
}
