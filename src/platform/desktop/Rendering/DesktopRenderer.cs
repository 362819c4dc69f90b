using System.Numerics;
using Kestrel.Platform.Rendering;
using Raylib_cs;
using Material = Kestrel.Platform.Rendering.Material;
using Mesh = Kestrel.Platform.Rendering.Mesh;
using EngineTexture2D = Kestrel.Platform.Rendering.Texture2D;
using EngineColor = Kestrel.Platform.Rendering.Color;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// The OpenGL 3.3 renderer (through Raylib's rlgl layer). Meshes, textures and render targets go
/// to the GPU on first use and again when their version changes. Each camera draws the mesh
/// renderers on the layers of its culling mask: opaque ones front to back by queue and shader,
/// transparent ones (queues above alpha test, or blending shaders) back to front with blending
/// and no depth writes.
/// </summary>
/// <remarks>
/// The world is left-handed with +z forward; the camera's projection turns camera +z into clip
/// w, so nothing is mirrored and OpenGL's conventions hold for the output: x right, y up, the
/// bottom row first in memory, which is the engine's order for pixel blocks. Mesh fronts are
/// clockwise on screen, so the renderer culls OpenGL's "front" (counter-clockwise) faces.
/// Needs a window (the GL context) and must be used on the thread that opened it.
/// </remarks>
public sealed unsafe class DesktopRenderer : IRenderer, ICameraFrameEvents, IDisposable
{
    public const int MaxDirectionalLights = 2;
    public const int MaxPointLights = 4;

    private const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    private const int CullBack = 1;  // rlgl's RL_CULL_FACE_BACK

    private static int _lastContext;

    private readonly Dictionary<(string Name, ShaderVariant Variant), ShaderEntry?> _shaders = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _backdropOpaque = new();
    private readonly List<DrawItem> _backdropTransparent = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<RenderTexture> _targetStack = new();
    private readonly List<Light> _frameLights = new();
    private readonly Dictionary<ShaderProgram, ProgramState> _programStates = new();
    private readonly List<(string Name, uint Id)> _textureIds = new();
    private int _libraryVersion;
    private RenderTexture? _screen;
    private readonly GlReadback? _readback;
    private readonly GlDepthRange? _depthRange;
    private bool _disposed;

    public DesktopRenderer()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The desktop renderer needs an open window (its OpenGL context).");
        ContextId = Interlocked.Increment(ref _lastContext);
        WhiteTextureId = Rlgl.GetTextureIdDefault();
        _libraryVersion = ShaderLibrary.Version;
        _readback = GlReadback.TryCreate();
        _depthRange = GlDepthRange.TryCreate();
    }

    /// <summary>Identifies this renderer's GL context; GPU copies made for another context are made again.</summary>
    internal int ContextId { get; }

    /// <summary>A 1×1 white texture bound where a material has no texture.</summary>
    internal uint WhiteTextureId { get; }

    public bool DrawsPixels => true;

    /// <summary>A render texture of the current screen size (replaced when <see cref="Screen"/> changes size).</summary>
    public RenderTexture ScreenTexture
    {
        get
        {
            if (_screen is null || _screen.Width != Screen.Width || _screen.Height != Screen.Height)
            {
                _screen?.Release();
                _screen = new RenderTexture(Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1)) { Name = "Screen" };
            }
            return _screen;
        }
    }

    /// <summary>
    /// Layers that stand for the camera picture (the simulated room and user): AR content is
    /// drawn over the picture as a phone draws it over its camera feed, never hidden inside the
    /// room's or the user's geometry (a mask worn on the head shows its own inside instead of
    /// the face). The content draws first in the near half of the depth range and the picture
    /// behind it in the far half, so the picture is not shaded where the content covers it;
    /// without a depth range the picture draws first and depth is cleared after it.
    /// </summary>
    public int BackdropLayers { get; set; } = (1 << Layers.Room) | (1 << Layers.User);

    /// <summary>
    /// Scale of the 3D view on the phone screen (0.25…1): cameras that draw to the screen draw
    /// into a target this much smaller, stretched over the screen before the UI is painted at
    /// full size. Below 1 it trades sharpness for speed on slow machines; off-screen renders
    /// (photos, videos) keep their own sizes.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            if (!(value >= MinRenderScale && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the render scale lies between {MinRenderScale} and 1");
            _renderScale = value;
        }
    }

    public const float MinRenderScale = 0.25f;
    private float _renderScale = 1f;
    private RenderTexture? _scaledScreen;

    /// <summary>Where cameras without a target texture draw: the screen, the kept scene picture, or the screen's scaled stand-in.</summary>
    private RenderTexture SceneTarget
    {
        get
        {
            if (KeepsScenePicture) return ScenePictureTarget;
            if (_renderScale >= 1f) return ScreenTexture;
            var screen = ScreenTexture;
            int w = Math.Max(1, (int)MathF.Round(screen.Width * _renderScale)), h = Math.Max(1, (int)MathF.Round(screen.Height * _renderScale));
            if (_scaledScreen is null || _scaledScreen.Width != w || _scaledScreen.Height != h)
            {
                _scaledScreen?.Release();
                _scaledScreen = new RenderTexture(w, h) { Name = "Scaled screen", FilterMode = FilterMode.Bilinear };
            }
            return _scaledScreen;
        }
    }

    // ---- the scene picture kept apart from the UI --------------------------------------------

    private int _scenePictureHolds;
    private RenderTexture? _scenePicture;
    private RenderTexture? _uiLayer;
    // The frame's scene picture waits to be put on the screen (under the UI, once it is painted).
    private bool _screenPending;
    private bool _uiOpen;

    /// <summary>
    /// Asks that the screen's cameras draw into a picture of their own, which the UI is not
    /// painted on (<see cref="ScenePicture"/>), until the matching <see cref="ReleaseScenePicture"/>.
    /// The UI is then painted into a layer of its own and both are put on the screen at the end
    /// of the screen's painting (<see cref="EndScreenUi"/>). The picture can so be read back at
    /// the next frame, when its drawing is done, instead of the frame waiting for its drawing
    /// before the UI can be painted over it. Only at the full render scale.
    /// </summary>
    public void HoldScenePicture() => _scenePictureHolds++;

    public void ReleaseScenePicture()
    {
        if (_scenePictureHolds == 0) return;
        if (--_scenePictureHolds > 0) return;
        if (_screenPending) ComposeScreen(withUi: _uiLayered);
        _scenePicture?.Release();
        _scenePicture = null;
        _uiLayer?.Release();
        _uiLayer = null;
    }

    /// <summary>The cameras' picture of the screen without the UI while it is held (<see cref="HoldScenePicture"/>); null otherwise.</summary>
    public RenderTexture? ScenePicture => KeepsScenePicture ? ScenePictureTarget : null;

    private bool KeepsScenePicture => _scenePictureHolds > 0 && _renderScale >= 1f;

    private RenderTexture ScenePictureTarget => ScreenSized(ref _scenePicture, "Scene picture");

    private RenderTexture ScreenSized(ref RenderTexture? target, string name)
    {
        var screen = ScreenTexture;
        if (target is null || target.Width != screen.Width || target.Height != screen.Height)
        {
            target?.Release();
            target = new RenderTexture(screen.Width, screen.Height) { Name = name };
        }
        return target;
    }

    /// <summary>
    /// Begins painting the UI of the frame's screen and returns the target it goes into (and
    /// which is the current target until <see cref="EndScreenUi"/>): the screen itself, or, while
    /// the scene picture is kept apart, a transparent layer painted with premultiplied alpha.
    /// </summary>
    public RenderTexture BeginScreenUi()
    {
        RenderTexture target;
        if (!_screenPending)
            BeginTarget(target = ScreenTexture);
        else
        {
            target = ScreenSized(ref _uiLayer, "UI layer");
            BeginTarget(target);
            // The UI draws without depth: only the colour needs clearing.
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.DisableDepthMask();
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthMask();
            _uiOpen = true;
        }
        // Colour blends as usual; alpha adds up the coverage, so the screen stays opaque under
        // translucent UI, and the UI layer holds premultiplied colour that goes over the picture
        // exactly as the UI would have gone on it.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
            Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return target;
    }

    /// <summary>
    /// Ends what <see cref="BeginScreenUi"/> began. While the scene picture is kept apart, the
    /// picture and the UI layer stay apart until the screen is shown (<see cref="DrawScreen"/>
    /// draws both) or the screen is read or drawn on, when they are put together on it.
    /// </summary>
    public void EndScreenUi()
    {
        EndTarget();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!_uiOpen) return;
        _uiOpen = false;
        _uiLayered = true;
    }

    // The pending picture has its UI in the UI layer.
    private bool _uiLayered;

    /// <summary>
    /// Draws the phone screen into the current target (the window) over <paramref name="dest"/>
    /// (Raylib's top-down coordinates). A picture kept apart is drawn straight from its layers,
    /// with no full-size pass to put them together first.
    /// </summary>
    public void DrawScreen(Rectangle dest)
    {
        if (_screenPending)
        {
            // Sampled as the screen itself would be, so the window shows the same.
            DrawLayers(dest, _uiLayered, ScreenTexture.FilterMode);
            return;
        }
        var screen = GetNativeTexture(ScreenTexture);
        Raylib.DrawTexturePro(screen, new Rectangle(0, 0, screen.Width, -screen.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Puts the pending scene picture (and the UI layer over it) on the screen.</summary>
    private void ComposeScreen(bool withUi)
    {
        _screenPending = false;
        var screen = ScreenTexture;
        BeginTarget(screen);
        DrawLayers(new Rectangle(0, 0, screen.Width, screen.Height), withUi, FilterMode.Bilinear);
        EndTarget();
        _uiLayered = false;
    }

    /// <summary>The pending picture and the UI layer over it, sampled with <paramref name="filter"/> where their size differs from the destination's.</summary>
    private void DrawLayers(Rectangle dest, bool withUi, FilterMode filter)
    {
        var picture = ScenePictureTarget;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var gpu = EnsureTarget(picture);
        bool resample = picture.Width != (int)dest.Width || picture.Height != (int)dest.Height;
        if (resample) gpu.ApplySampling(filter, TextureWrapMode.Clamp);
        // Negative source heights: targets' rows are bottom first, Raylib's 2D drawing is top down.
        Raylib.DrawTexturePro(NativeOf(gpu, picture), new Rectangle(0, 0, picture.Width, -picture.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (resample) gpu.ApplySampling(picture.FilterMode, picture.WrapMode);
        Rlgl.EnableColorBlend();
        if (withUi && _uiLayer is { } ui)
        {
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            var uiGpu = EnsureTarget(ui);
            if (ui.Width != (int)dest.Width || ui.Height != (int)dest.Height) uiGpu.ApplySampling(filter, TextureWrapMode.Clamp);
            Raylib.DrawTexturePro(NativeOf(uiGpu, ui), new Rectangle(0, 0, ui.Width, -ui.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            uiGpu.ApplySampling(ui.FilterMode, ui.WrapMode);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private static Raylib_cs.Texture2D NativeOf(GpuRenderTarget gpu, RenderTexture texture) => new()
    {
        Id = gpu.ColorId,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    // ---- the screen's picture as a capture's --------------------------------------------------


    /// <summary>
    /// True when the frame's screen picture, drawn by <paramref name="camera"/> with its own
    /// culling mask, is also what the camera draws with <paramref name="cullingMask"/>: no
    /// renderer in the camera's view lies on a layer that only one of the two masks shows.
    /// </summary>
    public bool ShowsSameInView(Camera camera, int cullingMask)
    {
        ArgumentNullException.ThrowIfNull(camera);
        int differing = camera.cullingMask ^ cullingMask;
        if (differing == 0) return true;
        Matrix4x4 viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProjection, planes);
        foreach (var renderer in RenderRegistry.Current.Renderers)
        {
            if (!renderer.IsAlive || !renderer.IsActiveAndEnabled) continue;
            if ((differing & (1 << renderer.Node.Layer)) == 0) continue;
            if (renderer.sharedMaterials.Length == 0 || renderer.Mesh is not { VertexCount: > 0 }) continue;
            var bounds = renderer.bounds;
            if (SphereInFrustum(planes, bounds.Center, bounds.Extents.Length())) return false;
        }
        return true;
    }

    /// <summary>True where reads are copies on this thread (software GL), so a read just after the cameras costs only the copy.</summary>
    public bool ReadsAreCopies => _readback is { IsSoftware: true };

    /// <summary>Before the screen is drawn on or read: a pending scene picture goes on it first.</summary>
    private void ComposeBefore(Texture texture)
    {
        if (_screenPending && ReferenceEquals(texture, _screen)) ComposeScreen(withUi: _uiLayered);
    }

    /// <summary>Draw calls, triangles and cameras of the last <see cref="RenderFrame"/> or <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int CamerasRendered { get; private set; }

    // ---- frame -----------------------------------------------------------------------------

    public void RenderFrame()
    {
        CheckAlive();
        ResetStats();
        GpuResource.FreePending(ContextId);
        RequestDeferred(null);
        _readback?.Poll();
        // The last frame's layers were shown; nobody asked for them put together.
        _screenPending = false;
        _uiLayered = false;

        _cameras.Clear();
        _cameras.AddRange(RenderRegistry.Current.Cameras);
        Camera.SortByDepth(_cameras);

        // The screen starts black each frame, whatever the cameras clear; a frame shown from its
        // layers covers it whole when they are put together, so it is not cleared for nothing.
        var scene = SceneTarget;
        if (!KeepsScenePicture)
            Clear(ScreenTexture, new Color32(0, 0, 0, 255));
        // The same for a scene target apart from the screen, unless the first camera clears it anyway.
        if (!ReferenceEquals(scene, ScreenTexture) && FirstScreenCamera()?.clearFlags != CameraClearFlags.SolidColor)
            Clear(scene, new Color32(0, 0, 0, 255));
        foreach (var camera in _cameras)
        {
            if (!camera.IsAlive || !camera.IsActiveAndEnabled) continue;
            RenderCamera(camera);
        }
        if (KeepsScenePicture)
        {
            _screenPending = true;
        }
        else if (!ReferenceEquals(scene, ScreenTexture)) StretchOntoScreen(scene);
        CamerasDrawn?.Invoke();
    }

    private void Clear(RenderTexture target, Color32 color)
    {
        BeginTarget(target);
        Rlgl.ClearColor(color.r, color.g, color.b, color.a);
        Rlgl.ClearScreenBuffers();
        EndTarget();
    }

    private Camera? FirstScreenCamera()
    {
        foreach (var camera in _cameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled && camera.targetTexture is null) return camera;
        return null;
    }

    private void StretchOntoScreen(RenderTexture scene)
    {
        var screen = ScreenTexture;
        var source = GetNativeTexture(scene);
        BeginTarget(screen);
        Rlgl.DisableColorBlend();
        // Negative source height: the target's rows are bottom first, Raylib's 2D drawing is top down.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, scene.Width, -scene.Height),
            new Rectangle(0, 0, screen.Width, screen.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTarget();
    }

    /// <summary>Raised at the end of <see cref="RenderFrame"/>: the screen holds the cameras' picture, not yet the UI.</summary>
    public event Action? CamerasDrawn;

    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        CheckAlive();
        ResetStats();
        GpuResource.FreePending(ContextId);
        RenderCamera(camera);
        if (camera.targetTexture is null && _renderScale < 1f) StretchOntoScreen(SceneTarget);
    }

    private void ResetStats()
    {
        DrawCalls = 0;
        Triangles = 0;
        CamerasRendered = 0;
    }

    // ---- targets ---------------------------------------------------------------------------

    /// <summary>
    /// Directs drawing (the renderer's and Raylib's own 2D calls) into a render texture until
    /// the matching <see cref="EndTarget"/>. Calls nest: ending one restores the outer target.
    /// Raylib's 2D calls draw with the origin at the top-left, y down.
    /// </summary>
    public void BeginTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Drawing into a target with a read pending: the read goes first.
        if (_deferred.Count > 0) RequestDeferred(target);
        ComposeBefore(target);
        var gpu = EnsureTarget(target);
        _targetStack.Add(target);
        Raylib.BeginTextureMode(gpu.Target);
    }

    public void EndTarget()
    {
        if (_targetStack.Count == 0) throw new InvalidOperationException("EndTarget without BeginTarget.");
        _targetStack.RemoveAt(_targetStack.Count - 1);
        Raylib.EndTextureMode();
        if (_targetStack.Count > 0) Raylib.BeginTextureMode(EnsureTarget(_targetStack[^1]).Target);
    }

    /// <summary>
    /// The GPU texture of an engine texture (uploaded or refreshed as needed), for drawing it
    /// with Raylib's 2D calls. Its rows are bottom first: draw it with a negative source height
    /// to show it upright.
    /// </summary>
    public Raylib_cs.Texture2D GetNativeTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ComposeBefore(texture);
        uint id = TextureId(texture);
        return new Raylib_cs.Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    // ---- read-back -------------------------------------------------------------------------

    public void ReadPixels(RenderTexture source, PixelRect rect, EngineTexture2D destination, int destX, int destY)
    {
        PixelReadback.Check(source, rect, destination, destX, destY);
        CheckAlive();
        ComposeBefore(source);
        var gpu = EnsureTarget(source);
        Rlgl.DrawRenderBatchActive(); // pending 2D drawing lands before the copy
        if (_readback is not null)
        {
            // Straight into the destination: no copy of the whole target, no native allocation.
            _readback.ReadInto(gpu.Target.Id, rect, destination.Pixels[(destY * destination.Width + destX)..], destination.Width);
            destination.MarkDirty();
            return;
        }
        var data = (Color32*)Rlgl.ReadTexturePixels(gpu.ColorId, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"Reading back '{source.Name}' failed.");
        try
        {
            // Texture memory is bottom row first, as the destination is.
            var pixels = destination.Pixels;
            for (int row = 0; row < rect.Height; row++)
            {
                var src = new ReadOnlySpan<Color32>(data + (long)(rect.Y + row) * gpu.Width + rect.X, rect.Width);
                src.CopyTo(pixels.Slice((destY + row) * destination.Width + destX, rect.Width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
        destination.MarkDirty();
    }

    public void ReadPixels(RenderTexture source, Span<Color32> destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (destination.Length < source.Width * source.Height)
            throw new ArgumentException($"{destination.Length} pixels do not hold '{source.Name}' ({source.Width} x {source.Height})", nameof(destination));
        CheckAlive();
        ComposeBefore(source);
        var gpu = EnsureTarget(source);
        Rlgl.DrawRenderBatchActive();
        // Reads asked for earlier come first, with the pixels they were asked for.
        RequestDeferred(source);
        if (_readback is not null)
        {
            _readback.ReadInto(gpu.Target.Id, new PixelRect(0, 0, gpu.Width, gpu.Height), destination, gpu.Width);
            return;
        }
        var data = (Color32*)Rlgl.ReadTexturePixels(gpu.ColorId, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"Reading back '{source.Name}' failed.");
        try { new ReadOnlySpan<Color32>(data, gpu.Width * gpu.Height).CopyTo(destination); }
        finally { Raylib.MemFree(data); }
    }

    public void ReadPixelsAsync(RenderTexture source, ReadbackDestination destination, Action onFilled)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(onFilled);
        if (_readback is not { IsSoftware: true })
        {
            // A GPU copies into pixel buffers without holding up the frame: that path, and one copy on delivery.
            ((IRenderer)this).ReadPixelsAsync(source, destination, onFilled);
            return;
        }
        CheckAlive();
        ComposeBefore(source);
        EnsureTarget(source);
        Rlgl.DrawRenderBatchActive();
        // Deferred like the pixel-buffer reads below, then read straight into the receiver's memory.
        _deferred.Add(new DeferredRead(source, null, destination, onFilled));
    }

    public void ReadPixelsAsync(RenderTexture source, ReadbackCallback onReady)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(onReady);
        CheckAlive();
        ComposeBefore(source);
        var gpu = EnsureTarget(source);
        Rlgl.DrawRenderBatchActive();
        if (_readback is not null)
        {
            // Reading now would wait for the source's drawing to finish: software GL reads
            // synchronously, even into a pixel buffer, and so would any GPU copy of it. The read
            // waits instead for the start of the next frame, when the frame that drew the source
            // has been presented and its drawing is done, or for the next drawing into the
            // source, whichever comes first, so the pixels are still those it holds now.
            _deferred.Add(new DeferredRead(source, onReady, null, null));
            return;
        }
        // Without pixel buffers: a synchronous read.
        var data = (Color32*)Rlgl.ReadTexturePixels(gpu.ColorId, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"Reading back '{source.Name}' failed.");
        try { onReady(new ReadOnlySpan<Color32>(data, gpu.Width * gpu.Height)); }
        finally { Raylib.MemFree(data); }
    }

    public void FlushReadbacks()
    {
        RequestDeferred(null);
        _readback?.Flush();
    }

    private readonly record struct DeferredRead(RenderTexture Source, ReadbackCallback? OnReady, ReadbackDestination? Destination, Action? OnFilled);

    private readonly List<DeferredRead> _deferred = new();

    /// <summary>
    /// Queues the deferred reads (of <paramref name="only"/>, or all) into pixel buffers, in the
    /// order they were asked for. A source whose GPU target went away meanwhile has nothing to read.
    /// </summary>
    private void RequestDeferred(RenderTexture? only)
    {
        if (_readback is null || _deferred.Count == 0) return;
        for (int i = 0; i < _deferred.Count;)
        {
            var read = _deferred[i];
            if (only is not null && !ReferenceEquals(read.Source, only))
            {
                i++;
                continue;
            }
            _deferred.RemoveAt(i);
            if (read.Source.NativeHandle is not GpuRenderTarget { IsDisposed: false } gpu || gpu.Context != ContextId) continue;
            if (read.Destination is { } destination)
                _readback.ReadNow(gpu.Target.Id, gpu.Width, gpu.Height, destination, read.OnFilled!);
            else
                _readback.Request(gpu.Target.Id, gpu.Width, gpu.Height, read.OnReady!);
        }
    }

    /// <summary>Read-backs requested and not yet delivered.</summary>
    public int PendingReadbacks => (_readback?.PendingCount ?? 0) + _deferred.Count;

    /// <summary>Main-thread time of the asynchronous read-backs so far, as (reads, queuing, waiting, handing on) in stopwatch ticks.</summary>
    public (long Reads, long Queue, long Wait, long Deliver) ReadbackTimes =>
        _readback is { } r ? (r.Times.Requests, r.Times.Request, r.Times.Wait, r.Times.Deliver) : default;

    // ---- camera ----------------------------------------------------------------------------

    private void RenderCamera(Camera camera)
    {
        var target = camera.targetTexture ?? SceneTarget;
        int width = target.Width, height = target.Height;
        BeginTarget(target);
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, width, height);
            Clear(camera);

            Matrix4x4 view = camera.worldToCameraMatrix;
            Matrix4x4 viewProjection = view * camera.projectionMatrix;
            Vector3 eye = camera.Node.Position;
            Span<Vector4> planes = stackalloc Vector4[6];
            FrustumPlanes(viewProjection, planes);
            ChooseLights();
            Collect(camera, eye, planes);

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
                Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);

            var frame = new CameraFrame(viewProjection, eye, camera.Node.Forward);
            bool backdrop = _backdropOpaque.Count + _backdropTransparent.Count > 0;
            bool content = _opaque.Count + _transparent.Count > 0;
            if (backdrop && content && _depthRange is not null)
            {
                // AR content first, in the near half of the depth buffer, then the camera
                // picture in the far half: the picture never hides the content, and its pixels
                // behind the content fail the depth test before they are shaded.
                _depthRange.Set(0.0, 0.5);
                Rlgl.DisableColorBlend();
                DrawList(_opaque, frame);
                _depthRange.Set(0.5, 1.0);
                DrawList(_backdropOpaque, frame);
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                DrawList(_backdropTransparent, frame);
                _depthRange.Set(0.0, 0.5);
                DrawList(_transparent, frame);
                _depthRange.Set(0.0, 1.0);
            }
            else
            {
                if (backdrop)
                {
                    Rlgl.DisableColorBlend();
                    DrawList(_backdropOpaque, frame);
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                    DrawList(_backdropTransparent, frame);
                    if (content)
                    {
                        // Without a depth range: the picture first, then depth cleared for the content.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.ColorMask(false, false, false, false);
                        Rlgl.EnableDepthMask();
                        Rlgl.ClearScreenBuffers();
                        Rlgl.ColorMask(true, true, true, true);
                    }
                    Rlgl.EnableDepthMask();
                }
                Rlgl.DisableColorBlend();
                DrawList(_opaque, frame);
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                DrawList(_transparent, frame);
            }
            CamerasRendered++;
        }
        finally
        {
            RestoreState();
            _opaque.Clear();
            _transparent.Clear();
            _backdropOpaque.Clear();
            _backdropTransparent.Clear();
            EndTarget();
        }
    }

    private static void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Color32 c = camera.clearColor;
                Rlgl.ClearColor(c.r, c.g, c.b, c.a);
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // rlgl clears colour and depth together; a closed colour mask keeps the colour.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                break;
        }
    }

    private static void RestoreState()
    {
        // What Raylib's own 2D drawing expects.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The first directional and point lights, up to the shader limits.</summary>
    private void ChooseLights()
    {
        _frameLights.Clear();
        int directional = 0, point = 0;
        foreach (var light in RenderRegistry.Current.Lights)
        {
            if (!light.IsAlive || !light.IsActiveAndEnabled || light.intensity <= 0f) continue;
            if (light.type == LightType.Directional && directional < MaxDirectionalLights)
            {
                directional++;
                _frameLights.Add(light);
            }
            else if (light.type == LightType.Point && point < MaxPointLights)
            {
                point++;
                _frameLights.Add(light);
            }
        }
    }

    private void Collect(Camera camera, Vector3 eye, ReadOnlySpan<Vector4> planes)
    {
        int sequence = 0;
        foreach (var renderer in RenderRegistry.Current.Renderers)
        {
            if (!renderer.IsAlive || !renderer.IsActiveAndEnabled) continue;
            var node = renderer.Node;
            if (!camera.Sees(node.Layer)) continue;
            var materials = renderer.sharedMaterials;
            if (materials.Length == 0) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var bounds = renderer.bounds;
            if (!SphereInFrustum(planes, bounds.Center, bounds.Extents.Length())) continue;

            var gpuMesh = EnsureMesh(mesh);
            int lightBits = 0, directional = 0, point = 0;
            for (int i = 0; i < _frameLights.Count; i++)
            {
                if ((_frameLights[i].cullingMask & (1 << node.Layer)) == 0) continue;
                lightBits |= 1 << i;
                if (_frameLights[i].type == LightType.Directional) directional++;
                else point++;
            }
            var variant = new ShaderVariant(false, directional, point);
            var objectToWorld = node.LocalToWorld;
            float distanceSquared = SortDistanceSquared(eye, bounds);
            foreach (var material in materials)
            {
                if (material is null) continue;
                var shader = ResolveShader(material.ShaderName, variant with { AlphaTest = UsesAlphaTest(material) });
                if (shader is null) continue;
                bool transparent = material.IsTransparent || shader.AlwaysTransparent;
                var item = new DrawItem
                {
                    Renderer = renderer,
                    Material = material,
                    Mesh = gpuMesh,
                    Shader = shader,
                    ObjectToWorld = objectToWorld,
                    Queue = material.RenderQueue,
                    Transparent = transparent,
                    DistanceSquared = distanceSquared,
                    LightBits = lightBits,
                    Sequence = sequence++,
                };
                bool backdrop = (BackdropLayers & (1 << node.Layer)) != 0;
                (backdrop ? transparent ? _backdropTransparent : _backdropOpaque : transparent ? _transparent : _opaque).Add(item);
            }
        }
        _backdropOpaque.Sort(OpaqueOrder);
        _backdropTransparent.Sort(TransparentOrder);
        _opaque.Sort(OpaqueOrder);
        _transparent.Sort(TransparentOrder);
    }

    /// <summary>
    /// How far a renderer is for sorting: the squared distance from the eye to the nearest point
    /// of its bounds. Nested objects (a shell inside a skin, bounds centres alike) thus sort
    /// outer first. Bounds that hold the eye (a room around the camera) count by their farthest
    /// corner: whatever is inside them is in front of their surfaces.
    /// </summary>
    internal static float SortDistanceSquared(Vector3 eye, in Bounds bounds)
    {
        Vector3 min = bounds.Min, max = bounds.Max;
        Vector3 nearest = Vector3.Clamp(eye, min, max);
        if (nearest != eye) return Vector3.DistanceSquared(eye, nearest);
        Vector3 far = new(
            eye.X - min.X > max.X - eye.X ? min.X : max.X,
            eye.Y - min.Y > max.Y - eye.Y ? min.Y : max.Y,
            eye.Z - min.Z > max.Z - eye.Z ? min.Z : max.Z);
        return Vector3.DistanceSquared(eye, far);
    }

    /// <summary>
    /// Opaque draws go front to back (by <see cref="SortDistanceSquared"/>) within a queue: on
    /// software GL the depth test then rejects hidden pixels before they are shaded. The shader
    /// only breaks ties.
    /// </summary>
    internal static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.DistanceSquared.CompareTo(b.DistanceSquared);
        if (c != 0) return c;
        c = a.Shader.Program.Id.CompareTo(b.Shader.Program.Id);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<DrawItem> TransparentOrder = (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = b.DistanceSquared.CompareTo(a.DistanceSquared);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly record struct CameraFrame(Matrix4x4 ViewProjection, Vector3 Eye, Vector3 Forward);

    private void DrawList(List<DrawItem> items, in CameraFrame frame)
    {
        ShaderProgram? current = null;
        var culling = FaceCulling.Back;
        foreach (var item in items)
        {
            var program = item.Shader.Program;
            var state = StateOf(program);
            if (!ReferenceEquals(program, current))
            {
                Rlgl.EnableShader(program.Id);
                current = program;
                program.SetMatrix("_ViewProjection", frame.ViewProjection);
                program.SetVector3("_WorldSpaceCameraPos", frame.Eye);
                var ambient = RenderRegistry.Current.AmbientLight;
                program.SetVector3("_AmbientLight", new Vector3(ambient.r, ambient.g, ambient.b));
                program.SetFloat("_Time", Engine.Current.Clock.Time);
                state.LightBits = -1;
                // Apply again, but remember what the program's uniforms still hold so that
                // properties the next material lacks are reset rather than inherited.
                state.MaterialVersion = -1;
            }
            if (state.LightBits != item.LightBits)
            {
                SetLights(program, item.LightBits);
                state.LightBits = item.LightBits;
            }
            if (!ReferenceEquals(state.Material, item.Material) || state.MaterialVersion != item.Material.Version)
            {
                ApplyMaterial(program, state, item.Material);
            }
            var wantCulling = CullOf(item.Material);
            if (wantCulling != culling)
            {
                if (wantCulling == FaceCulling.Off) Rlgl.DisableBackfaceCulling();
                else
                {
                    if (culling == FaceCulling.Off) Rlgl.EnableBackfaceCulling();
                    // Engine fronts are OpenGL's back faces.
                    Rlgl.SetCullFace(wantCulling == FaceCulling.Back ? CullFront : CullBack);
                }
                culling = wantCulling;
            }
            program.SetMatrix("_ObjectToWorld", item.ObjectToWorld);
            if (program.Location("_NormalMatrix") >= 0)
            {
                Matrix4x4.Invert(item.ObjectToWorld, out var inverse);
                program.SetMatrix("_NormalMatrix", Matrix4x4.Transpose(inverse));
            }
            item.Mesh.Draw();
            DrawCalls += item.Mesh.Chunks.Count;
            foreach (var chunk in item.Mesh.Chunks) Triangles += chunk.IndexCount / 3;
        }
        if (culling == FaceCulling.Off) Rlgl.EnableBackfaceCulling();
        if (culling != FaceCulling.Back) Rlgl.SetCullFace(CullFront);
    }

    internal enum FaceCulling { Off = 0, Front = 1, Back = 2 }

    /// <summary>
    /// A material's "_Cull": 0 draws both faces, 1 culls the fronts (only the inside of a closed
    /// shape draws), anything else or nothing culls the backs.
    /// </summary>
    internal static FaceCulling CullOf(Material material) =>
        !material.Floats.TryGetValue("_Cull", out float cull) ? FaceCulling.Back
        : cull == 0f ? FaceCulling.Off
        : cull == 1f ? FaceCulling.Front
        : FaceCulling.Back;

    private void SetLights(ShaderProgram program, int bits)
    {
        Span<Vector3> dirDirection = stackalloc Vector3[MaxDirectionalLights];
        Span<Vector3> dirColor = stackalloc Vector3[MaxDirectionalLights];
        Span<Vector4> pointPosition = stackalloc Vector4[MaxPointLights];
        Span<Vector3> pointColor = stackalloc Vector3[MaxPointLights];
        int d = 0, p = 0;
        for (int i = 0; i < _frameLights.Count; i++)
        {
            if ((bits & (1 << i)) == 0) continue;
            var light = _frameLights[i];
            var c = light.EffectiveColor;
            if (light.type == LightType.Directional)
            {
                dirDirection[d] = light.Node.Forward;
                dirColor[d] = new Vector3(c.r, c.g, c.b);
                d++;
            }
            else
            {
                pointPosition[p] = new Vector4(light.Node.Position, light.range);
                pointColor[p] = new Vector3(c.r, c.g, c.b);
                p++;
            }
        }
        program.SetInt("_DirectionalLightCount", d);
        program.SetVector3Array("_DirectionalLightDirection", dirDirection);
        program.SetVector3Array("_DirectionalLightColor", dirColor);
        program.SetInt("_PointLightCount", p);
        program.SetVector4Array("_PointLightPosition", pointPosition);
        program.SetVector3Array("_PointLightColor", pointColor);
    }

    /// <summary>
    /// Sends every property of the material to the uniform of the same name. Properties the
    /// previous material on this program had and this one lacks go back to zero (textures to
    /// white), so no value leaks from one material to the next.
    /// </summary>
    private void ApplyMaterial(ShaderProgram program, ProgramState state, Material material)
    {
        var previous = state.Material;
        if (previous is not null && !ReferenceEquals(previous, material))
        {
            foreach (var name in previous.Floats.Keys)
                if (!material.Floats.ContainsKey(name)) program.SetFloat(name, 0f);
            foreach (var name in previous.Colors.Keys)
                if (!material.Colors.ContainsKey(name)) program.SetVector(name, Vector4.Zero);
            foreach (var name in previous.Vectors.Keys)
                if (!material.Vectors.ContainsKey(name)) program.SetVector(name, Vector4.Zero);
        }

        // Every texture goes to the GPU before any is bound: uploading, updating or re-sampling
        // a texture binds it on the active unit and then unbinds it, which would empty a unit
        // bound a moment before (the main texture, drawn black).
        uint mainId = material.mainTexture is { } main ? TextureId(main) : WhiteTextureId;
        _textureIds.Clear();
        foreach (var (name, texture) in material.Textures)
        {
            if (name == Material.MainTextureProperty) continue;
            _textureIds.Add((name, texture is null ? WhiteTextureId : TextureId(texture)));
        }

        int unit = 1;
        state.TextureUnits.Clear();
        program.SetTexture(Material.MainTextureProperty, 0, mainId);
        foreach (var (name, id) in _textureIds)
        {
            if (program.SetTexture(name, unit, id))
            {
                state.TextureUnits.Add(name);
                unit++;
            }
        }
        // Samplers the previous material fed and this one does not: white, on fresh units.
        foreach (var name in state.BoundSamplers)
        {
            if (state.TextureUnits.Contains(name)) continue;
            if (program.SetTexture(name, unit, WhiteTextureId)) unit++;
        }
        state.BoundSamplers.Clear();
        state.BoundSamplers.UnionWith(state.TextureUnits);

        foreach (var (name, value) in material.Floats) program.SetFloat(name, value);
        foreach (var (name, value) in material.Colors) program.SetColor(name, value);
        foreach (var (name, value) in material.Vectors) program.SetVector(name, value);
        if (!material.Vectors.ContainsKey("_MainTex_ST")) program.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
        if (!material.Colors.ContainsKey(Material.ColorProperty)) program.SetColor(Material.ColorProperty, EngineColor.White);

        state.Material = material;
        state.MaterialVersion = material.Version;
        Rlgl.ActiveTextureSlot(0);
    }

    private ProgramState StateOf(ShaderProgram program)
    {
        if (!_programStates.TryGetValue(program, out var state))
            _programStates[program] = state = new ProgramState();
        return state;
    }

    /// <summary>What a program's uniforms were last set to.</summary>
    private sealed class ProgramState
    {
        public Material? Material;
        public int MaterialVersion;
        public int LightBits = -1;
        public readonly HashSet<string> TextureUnits = new(StringComparer.Ordinal);
        public readonly HashSet<string> BoundSamplers = new(StringComparer.Ordinal);
    }

    // ---- frustum ---------------------------------------------------------------------------

    /// <summary>Planes (normal xyz, offset w; inside where dot ≥ 0) from a row-vector view-projection.</summary>
    private static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    private static bool SphereInFrustum(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float length = n.Length();
            if (length < 1e-12f) continue;
            if (Vector3.Dot(n, center) + p.W < -radius * length) return false;
        }
        return true;
    }

    // ---- resources -------------------------------------------------------------------------

    private GpuMesh EnsureMesh(Mesh mesh)
    {
        if (mesh.NativeHandle is GpuMesh gpu && gpu.Context == ContextId && !gpu.IsDisposed && gpu.TryUpdate(mesh))
            return gpu;
        if (mesh.NativeHandle is GpuMesh old && old.Context == ContextId) old.Dispose();
        gpu = GpuMesh.Upload(mesh, ContextId);
        mesh.NativeHandle = gpu;
        return gpu;
    }

    private uint TextureId(Texture texture) => texture switch
    {
        EngineTexture2D t2 => EnsureTexture(t2).Id,
        RenderTexture rt => EnsureTargetSampling(rt),
        _ => WhiteTextureId,
    };

    private uint EnsureTargetSampling(RenderTexture rt)
    {
        var gpu = EnsureTarget(rt);
        gpu.ApplySampling(rt.FilterMode, rt.WrapMode);
        return gpu.ColorId;
    }

    private GpuTexture EnsureTexture(EngineTexture2D texture)
    {
        if (texture.NativeHandle is GpuTexture gpu && gpu.Context == ContextId && !gpu.IsDisposed)
        {
            if (gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                if (gpu.Version != texture.Version)
                {
                    gpu.Update(texture);
                    texture.ReleasePixels();
                }
                gpu.ApplySampling(texture.FilterMode, texture.WrapMode);
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuTexture.Upload(texture, ContextId);
        texture.NativeHandle = gpu;
        // Pictures applied as no longer readable live on the GPU only from here on.
        texture.ReleasePixels();
        return gpu;
    }

    private GpuRenderTarget EnsureTarget(RenderTexture texture)
    {
        if (texture.NativeHandle is GpuRenderTarget gpu && gpu.Context == ContextId && !gpu.IsDisposed)
            return gpu;
        gpu = GpuRenderTarget.Create(texture, ContextId);
        texture.NativeHandle = gpu;
        // A fresh target holds undefined pixels until something clears it.
        Raylib.BeginTextureMode(gpu.Target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Raylib.EndTextureMode();
        if (_targetStack.Count > 0) Raylib.BeginTextureMode(EnsureTarget(_targetStack[^1]).Target);
        return gpu;
    }

    /// <summary>
    /// Alpha testing (discarding fragments) turns off the early depth test, which software GL
    /// leans on; so only materials that ask for it get the variant compiled with ALPHA_TEST.
    /// </summary>
    private static bool UsesAlphaTest(Material material) =>
        material.RenderQueue == Material.AlphaTestQueue ||
        (material.Floats.TryGetValue("_Cutoff", out float cutoff) && cutoff > 0f);

    private ShaderEntry? ResolveShader(string name, ShaderVariant variant)
    {
        if (_libraryVersion != ShaderLibrary.Version)
        {
            // Content registered or replaced sources: rebuild those on next use.
            foreach (var stale in _shaders.Where(kv => kv.Value?.FromLibrary == true || kv.Value is null).Select(kv => kv.Key).ToList())
            {
                _shaders[stale]?.Program.Dispose();
                _shaders.Remove(stale);
            }
            _libraryVersion = ShaderLibrary.Version;
        }
        var key = (name, variant);
        if (_shaders.TryGetValue(key, out var entry)) return entry;

        (string file, bool transparent) = name switch
        {
            ShaderNames.Lit => (ShaderNames.Standard, false),
            ShaderNames.UnlitTransparent => (ShaderNames.Unlit, true),
            ShaderNames.UI => (ShaderNames.Unlit, true),
            _ => (name, false),
        };
        bool fromLibrary = ShaderLibrary.TryGet(name, out string? source);
        if (!fromLibrary) source = BuiltInSource(file);
        if (source is null)
        {
            if (_reportedMissing.Add(name))
                Log.Error($"Renderer::ERROR: no shader named '{name}'; its materials draw with {ShaderNames.Unlit}.");
            entry = name == ShaderNames.Unlit ? null : ResolveShader(ShaderNames.Unlit, variant);
        }
        else
        {
            var program = ShaderProgram.Compile(name, source, variant.Defines);
            entry = program is null ? null : new ShaderEntry(program, transparent, fromLibrary);
        }
        _shaders[key] = entry;
        return entry;
    }


    private static string? BuiltInSource(string name)
    {
        using var stream = typeof(DesktopRenderer).Assembly.GetManifestResourceStream($"Shaders/{name}.glsl");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Names of the built-in shader sources (for diagnostics and tests).</summary>
    public static IEnumerable<string> BuiltInShaders =>
        typeof(DesktopRenderer).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Shaders/", StringComparison.Ordinal) && n.EndsWith(".glsl", StringComparison.Ordinal))
            .Select(n => n["Shaders/".Length..^".glsl".Length]);

    private void CheckAlive() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RequestDeferred(null);
        _readback?.Dispose();
        foreach (var entry in _shaders.Values) entry?.Program.Dispose();
        _shaders.Clear();
        _screen?.Release();
        _scaledScreen?.Release();
        _scenePicture?.Release();
        _uiLayer?.Release();
        GpuResource.FreePending(ContextId);
    }
}
