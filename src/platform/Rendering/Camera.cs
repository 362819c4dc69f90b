using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its node's +z. Projections are computed here, in managed
/// code, so they work the same with and without a renderer. Screen space is pixels with the
/// origin at the bottom-left; viewport space is 0…1 with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 100f;
    public int cullingMask = ~0;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;

    /// <summary>Pixel size used when the camera draws to the screen; zero means the screen's size.</summary>
    [ContentField] private int _pixelWidth;
    [ContentField] private int _pixelHeight;

    public int pixelWidth => _pixelWidth > 0 ? _pixelWidth : Screen.Width;
    public int pixelHeight => _pixelHeight > 0 ? _pixelHeight : Screen.Height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Renders at a fixed pixel size instead of the screen's (render-texture targets).</summary>
    public void SetPixelSize(int width, int height)
    {
        _pixelWidth = width;
        _pixelHeight = height;
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Live)
                if (c.IsAlive && c.IsActiveAndEnabled && c.Node.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in depth order.</summary>
    public static IReadOnlyList<Camera> allCameras => Live.Where(c => c.IsAlive && c.IsActiveAndEnabled).OrderBy(c => c.depth).ToList();

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);

    private float TanHalfFov => MathF.Tan(fieldOfView * MathF.PI / 360f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        float t = TanHalfFov;
        float z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
        float x = v.X / (z * t * aspect);
        float y = v.Y / (z * t);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect * viewport.Z, (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float t = TanHalfFov;
        var dir = new Vector3((viewport.X * 2f - 1f) * t * aspect, (viewport.Y * 2f - 1f) * t, 1f);
        return new Ray(Node.Position, Vector3.Transform(dir, Node.Rotation));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));
}
