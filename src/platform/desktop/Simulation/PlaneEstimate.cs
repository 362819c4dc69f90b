using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// What the tracker knows of one physical plane: the hull of the feature points on it, grown
/// as new points arrive, and the pose, size and boundary that follow from it.
/// </summary>
internal sealed class PlaneEstimate
{
    private readonly List<Vector2> _hull = new();
    private readonly List<Vector2> _work = new();
    private readonly Vector3 _right;
    private readonly Vector3 _forward;
    private int _consumed;
    private double _offsetSum;

    public PlaneEstimate(RoomPlaneGroup group)
    {
        Group = group;
        Rotation = MathF.Abs(group.Normal.Y) > 0.9f
            ? MathX.LookRotation(group.Normal.Y > 0 ? MathX.Forward : MathX.Back, group.Normal)
            : MathX.LookRotation(MathX.Up, group.Normal);
        _right = Vector3.Transform(MathX.Right, Rotation);
        _forward = Vector3.Transform(MathX.Forward, Rotation);
    }

    public RoomPlaneGroup Group { get; }
    public TrackableId Id { get; set; }
    public Quaternion Rotation { get; }
    public Vector3 Normal => Group.Normal;
    public int PointCount => _consumed;

    /// <summary>Mean distance of the points from the origin along the normal.</summary>
    public float Offset => _consumed == 0 ? Vector3.Dot(Group.PointOnPlane, Group.Normal) : (float)(_offsetSum / _consumed);

    public Pose Pose { get; private set; }
    public Vector2 Size { get; private set; }
    public Vector2[] Boundary { get; private set; } = [];

    /// <summary>Takes in the points found since the last refresh; true when the estimate changed.</summary>
    public bool Refresh(FeaturePointMap map)
    {
        var indices = map.PointsOnGroup(Group.Id);
        if (indices.Count == _consumed) return false;
        _work.Clear();
        _work.AddRange(_hull);
        var positions = map.Positions;
        for (int i = _consumed; i < indices.Count; i++)
        {
            var p = positions[indices[i]];
            _offsetSum += Vector3.Dot(p, Group.Normal);
            _work.Add(new Vector2(Vector3.Dot(p, _right), Vector3.Dot(p, _forward)));
        }
        _consumed = indices.Count;
        _hull.Clear();
        _hull.AddRange(ConvexHull.Compute(_work));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var h in _hull)
        {
            min = Vector2.Min(min, h);
            max = Vector2.Max(max, h);
        }
        var centre = (min + max) * 0.5f;
        Size = max - min;
        Pose = new Pose(_right * centre.X + _forward * centre.Y + Group.Normal * Offset, Rotation);
        var boundary = new Vector2[_hull.Count];
        for (int i = 0; i < boundary.Length; i++) boundary[i] = _hull[i] - centre;
        Boundary = boundary;
        return true;
    }

    /// <summary>True once enough points spread far enough to call it a plane.</summary>
    public bool IsSolid(SimulationSettings s) =>
        _consumed >= s.PlaneMinPoints && _hull.Count >= 3 && MathF.Min(Size.X, Size.Y) >= s.PlaneMinExtent;
}
