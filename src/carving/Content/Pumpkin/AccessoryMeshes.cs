using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Shapes the accessories are made of.</summary>
public static class AccessoryMeshes
{
    /// <summary>A tube ring around y: major radius <paramref name="radius"/>, tube radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 48, int sides = 16)
    {
        var profile = new List<Vector2>(sides + 1);
        for (int k = 0; k <= sides; k++)
        {
            float a = -MathF.PI * 0.5f + MathF.Tau * k / sides;
            profile.Add(new Vector2(radius + tube * MathF.Cos(a), tube * MathF.Sin(a)));
        }
        return MeshFactory.Lathe(profile, segments);
    }

    /// <summary>A witch's hat: a wide brim and a cone whose tip flops over to +x.</summary>
    public static Mesh WitchHatCone(float height, float radius, int segments = 32, int rings = 20)
    {
        Vector3 Spine(float t) => new(0.35f * height * MathF.Pow(t, 3f), height * t * (1f - 0.18f * t * t), 0);
        Vector3 Surface(float theta, float t)
        {
            float r = radius * MathF.Pow(1f - t, 1.1f) + 0.002f;
            return Spine(t) + new Vector3(r * MathF.Cos(theta), 0, r * MathF.Sin(theta));
        }
        var b = new MeshBuilder();
        b.AddRevolution(segments, rings + 1,
            (theta, j) =>
            {
                float t = (float)j / rings;
                const float H = 1e-3f;
                Vector3 dT = Surface(theta, Math.Min(t + H, 1f)) - Surface(theta, Math.Max(t - H, 0f));
                Vector3 dTheta = Surface(theta + H, t) - Surface(theta - H, t);
                return (Surface(theta, t), Vector3.Normalize(Vector3.Cross(dT, dTheta)));
            },
            j => (float)j / rings,
            _ => false);
        return b.ToMesh("WitchHatCone");
    }

    /// <summary>A band with <paramref name="points"/> spikes on top: a crown.</summary>
    public static Mesh Crown(float radius, float bandHeight, float spikeHeight, int points = 6, int segments = 96)
    {
        var b = new MeshBuilder();
        b.AddRevolution(segments, 2,
            (theta, j) =>
            {
                float spike = MathF.Pow(MathF.Abs(MathF.Cos(points * theta * 0.5f)), 3f);
                float y = j == 0 ? 0f : bandHeight + spikeHeight * spike;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                return (n * radius + new Vector3(0, y, 0), n);
            },
            j => j,
            _ => false);
        return b.ToMesh("Crown");
    }

    /// <summary>A flat bat-wing outline in the x-y plane reaching out along +x (draw it with culling off).</summary>
    public static Mesh BatWing(float span, float height)
    {
        var outline = new List<Vector2> { new(0, 0.35f), new(0.35f, 0.95f), new(0.7f, 0.8f), new(1f, 0.9f) };
        // The trailing edge scallops between the finger tips.
        const int Scallops = 3;
        for (int k = Scallops; k >= 0; k--)
        {
            float x = k / (float)Scallops;
            outline.Add(new Vector2(x, 0.15f + 0.2f * x));
            if (k > 0) outline.Add(new Vector2(x - 0.5f / Scallops, 0.32f + 0.2f * x));
        }
        var b = new MeshBuilder();
        int centre = b.AddVertex(new Vector3(0.25f * span, 0.45f * height, 0), -Vector3.UnitZ, new Vector2(0.25f, 0.45f));
        int first = b.VertexCount;
        foreach (var p in outline)
            b.AddVertex(new Vector3(p.X * span, p.Y * height, 0), -Vector3.UnitZ, p);
        for (int k = 0; k < outline.Count; k++)
            b.AddTriangle(centre, first + k, first + (k + 1) % outline.Count);
        return b.ToMesh("BatWing");
    }
}
