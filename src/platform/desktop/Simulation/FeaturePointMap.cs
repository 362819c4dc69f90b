using System.Numerics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// The feature points found so far, at most one per voxel: scanning the same place again adds
/// nothing, looking at new parts of the room adds points, up to a cap. Points remember the
/// plane group of the surface they lie on, which plane detection reads.
/// </summary>
public sealed class FeaturePointMap
{
    private const int Bias = 1 << 20;
    private readonly Dictionary<long, int> _byVoxel = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<ulong> _identifiers = new();
    private readonly List<int> _groups = new();
    private readonly Dictionary<int, List<int>> _byGroup = new();
    private ulong _nextIdentifier = 1;

    public FeaturePointMap(float voxelSize, int capacity)
    {
        VoxelSize = voxelSize > 0 ? voxelSize : 0.05f;
        Capacity = Math.Max(0, capacity);
    }

    public float VoxelSize { get; }
    public int Capacity { get; }
    public int Count => _positions.Count;

    /// <summary>Changes whenever points are added or cleared.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<ulong> Identifiers => _identifiers;
    public IReadOnlyList<int> PlaneGroups => _groups;

    /// <summary>Indices of the points on a plane group, in the order they were found.</summary>
    public IReadOnlyList<int> PointsOnGroup(int group) => _byGroup.TryGetValue(group, out var l) ? l : [];

    public int CountOnGroup(int group) => _byGroup.TryGetValue(group, out var l) ? l.Count : 0;

    /// <summary>
    /// Adds a point unless its voxel holds one, the map is full, or the voxel shows no feature:
    /// a fixed share (<paramref name="density"/>) of a surface's voxels do, the same ones every time.
    /// </summary>
    public bool TryAdd(Vector3 point, int planeGroup, float density)
    {
        if (_positions.Count >= Capacity) return false;
        long key = KeyOf(point);
        if (_byVoxel.ContainsKey(key)) return false;
        if (VoxelChance(key) >= density) return false;
        int index = _positions.Count;
        _byVoxel[key] = index;
        _positions.Add(point);
        _identifiers.Add(_nextIdentifier++);
        _groups.Add(planeGroup);
        if (planeGroup >= 0)
        {
            if (!_byGroup.TryGetValue(planeGroup, out var list)) _byGroup[planeGroup] = list = new List<int>();
            list.Add(index);
        }
        Version++;
        return true;
    }

    public void Clear()
    {
        _byVoxel.Clear();
        _positions.Clear();
        _identifiers.Clear();
        _groups.Clear();
        _byGroup.Clear();
        Version++;
    }

    private long KeyOf(Vector3 p)
    {
        float inv = 1f / VoxelSize;
        long x = (long)MathF.Floor(p.X * inv) + Bias;
        long y = (long)MathF.Floor(p.Y * inv) + Bias;
        long z = (long)MathF.Floor(p.Z * inv) + Bias;
        return (x << 42) | (y << 21) | z;
    }

    private static float VoxelChance(long key)
    {
        unchecked
        {
            ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
            h ^= h >> 29;
            h *= 0xBF58476D1CE4E5B9ul;
            h ^= h >> 32;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
