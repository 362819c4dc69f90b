using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The drawing must be seen square-on: its on-screen proportions match its real ones (tilt),
/// and its upward edge points up the screen (turn). The tilt test decides before the turn test.
/// </summary>
public sealed class RotationCaptureConstraints : CaptureConstraints
{
    public int maxYDegreesOffset = 10;
    [RuntimeState] public float screenAspectRatio;
    /// <summary>Real width / depth of the drawing area, from the markers' local positions; computed once.</summary>
    [RuntimeState] public float? worldAspectRatio;
    public float maxRatioDiff = 0.01f;
    /// <summary>Lower end of the angle estimate shown to the user.</summary>
    public float degreeRange = 5f;
    [RuntimeState] public float ratioDifference;
    public string yRotationOff = "";
    public string xRotationOff = "";
    public string zRotationOff = "";
    [RuntimeState] public Vector2 quadUpDirection;

    protected override void Start() => degreeRange = maxRatioDiff * 100f * 5f;

    public override bool IsCameraPositioningValid(IReadOnlyDictionary<Corners, CaptureAreaPoint> points, out FeedbackData? data)
    {
        PopulateHorizontalLines(points);
        PopulateVerticalLines(points);
        Vector2 up = points[Corners.topRight].screenPoint - points[Corners.bottomRight].screenPoint;
        quadUpDirection = up == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(up);
        worldAspectRatio ??= WorldAspectRatio(points);

        screenAspectRatio = MeanHorizontalLength / MeanVerticalLength;
        ratioDifference = worldAspectRatio.Value - screenAspectRatio;
        if (ratioDifference > maxRatioDiff)
            return Fail(xRotationOff, Lerp01(degreeRange, 90f, ratioDifference), out data);
        if (ratioDifference < -maxRatioDiff)
            return Fail(zRotationOff, Lerp01(degreeRange, 90f, MathF.Abs(ratioDifference)), out data);

        // A drawing squeezed to a point on screen has no up direction: it counts as turned away.
        float angle = quadUpDirection == Vector2.Zero
            ? 180f
            : MathF.Acos(Math.Clamp(Vector2.Dot(quadUpDirection, Vector2.UnitY), -1f, 1f)) * (180f / MathF.PI);
        if (angle > maxYDegreesOffset)
            return Fail(yRotationOff, angle, out data);
        data = null;
        return true;
    }

    private bool Fail(string message, float value, out FeedbackData? data)
    {
        feedbackData.message = message;
        feedbackData.messageData = value;
        data = feedbackData;
        return false;
    }

    private static float Lerp01(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static float WorldAspectRatio(IReadOnlyDictionary<Corners, CaptureAreaPoint> points)
    {
        Vector3 tl = points[Corners.topLeft].worldTrans.LocalPosition, tr = points[Corners.topRight].worldTrans.LocalPosition;
        Vector3 bl = points[Corners.bottomLeft].worldTrans.LocalPosition, br = points[Corners.bottomRight].worldTrans.LocalPosition;
        float width = (MathF.Abs(tl.X - tr.X) + MathF.Abs(bl.X - br.X)) * 0.5f;
        float depth = (MathF.Abs(tl.Z - bl.Z) + MathF.Abs(tr.Z - br.Z)) * 0.5f;
        return width / depth;
    }
}
