using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// The pumpkin's body and stem, modelled procedurally. The body is centred on its origin with a
/// rib (not a groove) facing −z, where the drawing is carved; grooves carry darker vertex colours.
/// </summary>
public static class PumpkinMeshes
{
    public const float BodyRadius = 0.5f;
    public const float BodyHeightScale = 0.78f;
    public const int Ribs = 12;

    /// <summary>Half the body's height: the base sits this far below its centre.</summary>
    public static float BodyHalfHeight => BodyRadius * BodyHeightScale;

    public static Mesh Body(int ribs = Ribs, float grooveDepth = 0.075f, int segments = 96, int rings = 40)
    {
        float halfHeight = BodyHalfHeight;
        // θ = −90° is the −z side; shift by half a rib so a rib's crest faces front.
        float offset = MathF.PI * 0.5f + MathF.PI / ribs;

        float Groove(float theta)
        {
            float s = MathF.Abs(MathF.Sin(ribs * (theta + offset) * 0.5f));
            return 1f - MathF.Pow(s, 0.45f); // narrow creases between round ribs
        }

        Vector3 Surface(float theta, float phi)
        {
            float groove = Groove(theta);
            float sin = MathF.Sin(phi);
            // Grooves fade out towards the poles, where the ribs meet in the dimples.
            float r = BodyRadius * sin * (1f - grooveDepth * groove * MathF.Pow(sin, 0.5f)) * (1f + 0.04f * MathF.Sin(phi * 2f - 0.6f));
            float dimple = MathF.Exp(-Sq(phi / 0.42f)) * 0.22f + MathF.Exp(-Sq((MathF.PI - phi) / 0.38f)) * 0.34f;
            float y = -halfHeight * MathF.Cos(phi) * (1f - dimple);
            return new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
        }

        var builder = new MeshBuilder();
        var colours = new List<Color32>();
        builder.AddClosedRevolution(segments, rings, Surface);

        // Colours follow the vertex order of the revolution: rings bottom to top, segments + 1 each.
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float theta = MathF.Tau * i / segments;
                float groove = Groove(theta);
                float shade = 1f - 0.38f * MathF.Pow(groove, 2f);
                float pole = MathF.Exp(-Sq(phi / 0.5f)) * 0.35f + MathF.Exp(-Sq((MathF.PI - phi) / 0.45f)) * 0.3f;
                shade *= 1f - pole;
                byte v = (byte)Math.Clamp(shade * 255f, 0f, 255f);
                colours.Add(new Color32(v, v, v, 255));
            }
        }
        var mesh = builder.ToMesh("PumpkinBody");
        mesh.colors = [.. colours];
        return mesh;
    }

    /// <summary>A ribbed, tapering stem that curls over at the top; its base is at the origin.</summary>
    public static Mesh Stem(float height = 0.2f, float baseRadius = 0.05f, int segments = 24, int rings = 14)
    {
        const int StemRibs = 6;
        Vector3 Spine(float t) => new(0.05f * t * t * height / 0.2f, height * t, 0.012f * t * t);

        float Radius(float theta, float t)
        {
            float taper = baseRadius * (1.15f - 0.45f * t + 0.35f * MathF.Exp(-t * 9f));
            return taper * (1f - 0.12f * (1f - MathF.Abs(MathF.Cos(StemRibs * theta * 0.5f))));
        }

        Vector3 Surface(float theta, float t)
        {
            float r = Radius(theta, t);
            return Spine(t) + new Vector3(r * MathF.Cos(theta), 0, r * MathF.Sin(theta));
        }

        var builder = new MeshBuilder();
        builder.AddRevolution(segments, rings + 2,
            (theta, j) =>
            {
                if (j == rings + 1) return (Spine(1f) + new Vector3(0, 0.004f, 0), Vector3.UnitY);
                float t = (float)j / rings;
                const float H = 1e-3f;
                Vector3 dT = Surface(theta, Math.Min(t + H, 1f)) - Surface(theta, Math.Max(t - H, 0f));
                Vector3 dTheta = Surface(theta + H, t) - Surface(theta - H, t);
                return (Surface(theta, t), Vector3.Normalize(Vector3.Cross(dT, dTheta)));
            },
            j => (float)j / (rings + 1),
            j => j == rings + 1);
        return builder.ToMesh("PumpkinStem");
    }

    private static float Sq(float x) => x * x;
}
