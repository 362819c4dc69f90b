using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// One scan of the room: rays from the camera through a jittered grid over its picture; hits
/// within the distance band, not too grazing, become feature points on the map.
/// </summary>
public sealed class RoomScanner
{
    private readonly RoomModel _room;
    private readonly SimulationSettings _settings;
    private readonly Random _random;

    public RoomScanner(RoomModel room, SimulationSettings settings)
    {
        _room = room;
        _settings = settings;
        _random = new Random(settings.Seed);
    }

    /// <summary>Mean brightness (0…1) of the surfaces the last scan hit.</summary>
    public float LastBrightness { get; private set; } = 0.5f;

    /// <summary>Scans from the camera; returns how many new points the map got.</summary>
    public int Scan(in PinholeCamera camera, FeaturePointMap map)
    {
        var s = _settings;
        int cols = Math.Max(1, s.ScanColumns), rows = Math.Max(1, s.ScanRows);
        float jitter = Math.Clamp(s.ScanJitter, 0f, 1f);
        float minDist = s.FeatureMinDistance, maxDist = s.FeatureMaxDistance, minCos = s.FeatureMinCosine;
        int added = 0, hits = 0;
        float light = 0f;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                float u = (col + 0.5f + (_random.NextSingle() - 0.5f) * jitter) / cols;
                float v = (row + 0.5f + (_random.NextSingle() - 0.5f) * jitter) / rows;
                var ray = camera.ViewportPointToRay(u, v);
                if (!_room.Raycast(ray, maxDist, out var hit)) continue;
                hits++;
                light += hit.Surface.Material.BaseColor.Grayscale;
                if (hit.Distance < minDist) continue;
                if (MathF.Abs(System.Numerics.Vector3.Dot(ray.Direction, hit.Normal)) < minCos) continue;
                if (map.TryAdd(hit.Point, hit.PlaneGroup, hit.Surface.Material.FeatureDensity)) added++;
            }
        }
        if (hits > 0) LastBrightness = Math.Clamp(light / hits * s.LightLevel, 0f, 1f);
        return added;
    }
}
