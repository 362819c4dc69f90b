using System.Numerics;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// A simulated camera's projection, in the engine's conventions: looks along +z of its pose,
/// screen pixels from the bottom-left, viewport 0…1 with z the distance in front.
/// </summary>
public readonly struct PinholeCamera
{
    private readonly Quaternion _inverse;
    private readonly float _tanHalf;

    public PinholeCamera(Pose pose, float verticalFieldOfView, int pixelWidth, int pixelHeight)
    {
        Pose = pose;
        FieldOfView = verticalFieldOfView;
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        _inverse = Quaternion.Inverse(pose.Rotation);
        _tanHalf = MathF.Tan(verticalFieldOfView * 0.5f * MathX.Deg2Rad);
    }

    public Pose Pose { get; }
    public float FieldOfView { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Focal length in pixels.</summary>
    public float FocalPixels => PixelHeight * 0.5f / _tanHalf;

    public Ray ViewportPointToRay(float u, float v)
    {
        var dir = new Vector3((u * 2f - 1f) * _tanHalf * Aspect, (v * 2f - 1f) * _tanHalf, 1f);
        return new Ray(Pose.Position, Vector3.Transform(dir, Pose.Rotation));
    }

    /// <summary>The point in viewport space; z ≤ 0 means behind the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Pose.Position, _inverse);
        float z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
        return new Vector3((v.X / (z * _tanHalf * Aspect) + 1f) * 0.5f, (v.Y / (z * _tanHalf) + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);
    }

    /// <summary>True when the point is in front and inside the picture, kept <paramref name="margin"/> (share of the size) from its edges.</summary>
    public bool InView(Vector3 world, float margin = 0f)
    {
        var vp = WorldToViewportPoint(world);
        return vp.Z > 0f && vp.X >= margin && vp.X <= 1f - margin && vp.Y >= margin && vp.Y <= 1f - margin;
    }
}
