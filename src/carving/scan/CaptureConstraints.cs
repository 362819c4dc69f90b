using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// One check of the projected drawing area. The base holds always; derived constraints say
/// what is wrong through their own <see cref="feedbackData"/>.
/// </summary>
public class CaptureConstraints : Component
{
    /// <summary>[0] top-left → top-right, [1] bottom-left → bottom-right.</summary>
    [RuntimeState] public Line2D?[] horizontalLines = new Line2D?[2];
    /// <summary>[0] top-left → bottom-left, [1] top-right → bottom-right.</summary>
    [RuntimeState] public Line2D?[] verticalLines = new Line2D?[2];
    public FeedbackData feedbackData = new();

    /// <summary>True (and no data) when the constraint holds; else false with this constraint's feedback for this frame.</summary>
    public virtual bool IsCameraPositioningValid(IReadOnlyDictionary<Corners, CaptureAreaPoint> points, out FeedbackData? data)
    {
        data = null;
        return true;
    }

    public void PopulateHorizontalLines(IReadOnlyDictionary<Corners, CaptureAreaPoint> points)
    {
        horizontalLines[0] = new Line2D(points[Corners.topLeft].screenPoint, points[Corners.topRight].screenPoint);
        horizontalLines[1] = new Line2D(points[Corners.bottomLeft].screenPoint, points[Corners.bottomRight].screenPoint);
    }

    public void PopulateVerticalLines(IReadOnlyDictionary<Corners, CaptureAreaPoint> points)
    {
        verticalLines[0] = new Line2D(points[Corners.topLeft].screenPoint, points[Corners.bottomLeft].screenPoint);
        verticalLines[1] = new Line2D(points[Corners.topRight].screenPoint, points[Corners.bottomRight].screenPoint);
    }

    /// <summary>Mean on-screen size of the two horizontal edges.</summary>
    protected float MeanHorizontalLength => (horizontalLines[0]!.worldLength + horizontalLines[1]!.worldLength) * 0.5f;

    protected float MeanVerticalLength => (verticalLines[0]!.worldLength + verticalLines[1]!.worldLength) * 0.5f;
}
