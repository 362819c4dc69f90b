using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Projects the four corner markers through the main camera and runs the constraints in list
/// order; the first that fails decides the feedback.
/// </summary>
public sealed class CaptureConstraintsManager : Component
{
    public Node? topLeft;
    public Node? bottomLeft;
    public Node? topRight;
    public Node? bottomRight;
    [RuntimeState] public Dictionary<Corners, CaptureAreaPoint> points = new();
    public CaptureConstraints[] constraintsSequence = [];

    protected override void Start() => Init();

    /// <summary>Builds the corner map and numbers the constraints; runs once, and at the first check if the node was never active.</summary>
    public void Init()
    {
        if (points.Count == 4) return;
        if (topLeft is null || topRight is null || bottomLeft is null || bottomRight is null)
        {
            Log.Error("CaptureConstraintsManager::ERROR: the four corner markers are not set");
            return;
        }
        points = new Dictionary<Corners, CaptureAreaPoint>
        {
            [Corners.topLeft] = new(topLeft),
            [Corners.topRight] = new(topRight),
            [Corners.bottomLeft] = new(bottomLeft),
            [Corners.bottomRight] = new(bottomRight),
        };
        for (int i = 0; i < constraintsSequence.Length; i++)
            constraintsSequence[i].feedbackData.subIndex = i;
    }

    /// <summary>True when every constraint holds; otherwise the feedback of the first that failed.</summary>
    public bool IsCameraWithinConstraints(out FeedbackData? data)
    {
        data = null;
        Init();
        var camera = Camera.main;
        if (points.Count != 4 || camera is null) return false;
        foreach (var point in points.Values)
        {
            Vector3 s = camera.WorldToScreenPoint(point.worldTrans.Position);
            point.screenPoint = new Vector2(s.X, s.Y);
        }
        foreach (var constraint in constraintsSequence)
            if (!constraint.IsCameraPositioningValid(points, out data))
                return false;
        data = null;
        return true;
    }
}
