using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its node's +z. Projections are computed here, in managed
/// code, so they work the same with and without a renderer. Screen space is pixels with the
/// origin at the bottom-left; viewport space is 0…1 with z the distance in front of the camera.
/// The camera draws into <see cref="targetTexture"/>, or into the screen when that is null.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 100f;
    public int cullingMask = ~0;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color clearColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Where the camera draws; null draws into the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Pixel size used when the camera draws to the screen; zero means the screen's size.</summary>
    [ContentField] private int _pixelWidth;
    [ContentField] private int _pixelHeight;

    /// <summary>Width of what the camera draws: its target texture, else the fixed pixel size, else the screen.</summary>
    public int pixelWidth => targetTexture is { } t ? t.Width : _pixelWidth > 0 ? _pixelWidth : Screen.Width;
    public int pixelHeight => targetTexture is { } t ? t.Height : _pixelHeight > 0 ? _pixelHeight : Screen.Height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Projects at a fixed pixel size instead of the screen's (ignored while a target texture is set).</summary>
    public void SetPixelSize(int width, int height)
    {
        _pixelWidth = width;
        _pixelHeight = height;
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the running engine.</summary>
    public static Camera? main
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            foreach (var c in RenderRegistry.Current.Cameras)
                if (c.Node.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras of the running engine in depth order (stable for equal depths).</summary>
    public static IReadOnlyList<Camera> allCameras
    {
        get
        {
            if (!Engine.HasCurrent) return [];
            var list = new List<Camera>(RenderRegistry.Current.Cameras);
            SortByDepth(list);
            return list;
        }
    }

    /// <summary>Sorts by depth, keeping the order of enabling among equal depths.</summary>
    internal static void SortByDepth(List<Camera> cameras)
    {
        // Insertion sort: stable, allocation free, and camera counts are tiny.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    // The registry of the engine the component came alive in, so it leaves the same one.
    private RenderRegistry? _registry;

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Cameras.Add(this);
    }
    protected override void OnDisable()
    {
        _registry?.Cameras.Remove(this);
        _registry = null;
    }

    /// <summary>
    /// Draws the camera now into its target (or the screen) with the installed renderer, outside
    /// the frame's own drawing; photo capture renders this way and then reads the target back.
    /// Without a renderer service nothing happens.
    /// </summary>
    public void Render() => Services.Renderer.Render(this);

    /// <summary>
    /// Draws the camera now, as <see cref="Render"/> does, into <paramref name="target"/> with
    /// <paramref name="mask"/> as its culling mask; its own target and mask come back after, also
    /// when the drawing throws.
    /// </summary>
    public void RenderInto(RenderTexture target, int mask)
    {
        var previousTarget = targetTexture;
        int previousMask = cullingMask;
        try
        {
            targetTexture = target;
            cullingMask = mask;
            Render();
        }
        finally
        {
            cullingMask = previousMask;
            targetTexture = previousTarget;
        }
    }

    /// <summary>True when the camera draws nodes of this layer.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// World to camera space (row vectors: v × M): x right, y up, z forward, scale ignored, as
    /// the managed projections assume.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Node.Rotation));

    /// <summary>
    /// Camera space to OpenGL clip space (row vectors). Camera +z (forward) becomes clip w, so
    /// the left-handed world needs no mirroring: x stays right and y up, and depth maps near →
    /// −1, far → +1.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float t = TanHalfFov;
            float n = nearClipPlane, f = farClipPlane;
            return new Matrix4x4(
                1f / (t * aspect), 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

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
