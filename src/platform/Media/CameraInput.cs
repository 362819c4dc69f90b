using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// The video recorder's camera input: every frame until disposed, it hands the given cameras'
/// picture to the recorder, or one camera's picture with a culling mask of its own (a capture's
/// layers). When the one camera draws the whole screen and the frame's screen picture is the
/// recording's (the recording's frames have the screen's size, and nothing in view lies on a
/// layer only one of the masks shows), the picture is the one the frame already drew: read right
/// after the cameras drew, before the UI, where reads are copies anyway (software GL), or kept
/// apart from the UI and read back at the next frame where the GPU draws. Otherwise the cameras
/// render again (in order) into one render target of the frames' size, kept for the recording.
/// </summary>
public sealed class CameraInput : VideoFramePump
{
    private readonly RenderTexture _target;
    private readonly IReadOnlyList<Camera> _cameras;
    private readonly Func<(Camera? Camera, int CullingMask)>? _view;
    private readonly ICameraFrameEvents? _events;
    private readonly bool _readsNow;

    /// <summary>The cameras' picture, each with its own culling mask.</summary>
    public CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras)
        : this(recorder, clock, cameras, null, NewTarget(recorder))
    {
    }

    /// <summary>One camera's picture with a culling mask of its own, both asked each frame (the camera may change).</summary>
    public CameraInput(IVideoRecorder recorder, RealtimeClock clock, Func<(Camera? Camera, int CullingMask)> view)
        : this(recorder, clock, [], view ?? throw new ArgumentNullException(nameof(view)), NewTarget(recorder))
    {
    }

    private static RenderTexture NewTarget(IVideoRecorder recorder) =>
        new(recorder.Settings.InputWidth, recorder.Settings.InputHeight) { Name = "camera input" };

    private CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras,
        Func<(Camera? Camera, int CullingMask)>? view, RenderTexture target)
        : base(recorder, clock, () => RenderCameras(cameras, view, target))
    {
        _target = target;
        _cameras = cameras;
        _view = view;
        _events = Engine.Current.HasServices ? Engine.Current.Services.Renderer as ICameraFrameEvents : null;
        if (_events is not null)
        {
            _events.CamerasDrawn += OnCamerasDrawn;
            _readsNow = _events.ReadsAreCopies;
            // Where the GPU draws, the picture is read at the next frame instead of holding up the UI's painting.
            if (!_readsNow) _events.HoldScenePicture();
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Frames taken from the frame's own render rather than a second one.</summary>
    public int FramesFromScreen { get; private set; }

    /// <summary>True when the frame's screen render is this recording's picture.</summary>
    private bool ScreenIsThePicture()
    {
        Camera? camera;
        int mask;
        if (_view is not null)
        {
            (camera, mask) = _view();
            if (camera is null) return false;
        }
        else
        {
            if (_cameras.Count != 1) return false;
            camera = _cameras[0];
            mask = camera?.cullingMask ?? 0;
        }
        if (camera is null || !camera.Alive() || !camera.IsActiveAndEnabled || camera.targetTexture is not null) return false;
        var renderer = Engine.Current.Services.Renderer;
        var screen = renderer.ScreenTexture;
        if (screen.Width != Recorder.Settings.InputWidth || screen.Height != Recorder.Settings.InputHeight) return false;
        // Another camera drawing to the screen would be in the picture too.
        foreach (var other in RenderRegistry.Current.Cameras)
            if (!ReferenceEquals(other, camera) && other.IsAlive && other.IsActiveAndEnabled && other.targetTexture is null) return false;
        return _events is null ? mask == camera.cullingMask : _events.ShowsSameInView(camera, mask);
    }

    private void OnCamerasDrawn()
    {
        if (IsStopped || Recorder.Failed || !ScreenIsThePicture()) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        SkipNextRender = true;
        if (_readsNow) SubmitNow(Engine.Current.Services.Renderer.ScreenTexture);
        else Submit(_events?.ScenePicture ?? Engine.Current.Services.Renderer.ScreenTexture);
        FramesFromScreen++;
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private static RenderTexture? RenderCameras(IReadOnlyList<Camera> cameras, Func<(Camera? Camera, int CullingMask)>? view, RenderTexture target)
    {
        if (view is not null)
        {
            var (camera, mask) = view();
            return camera is not null && RenderInto(camera, target, mask) ? target : null;
        }
        bool any = false;
        foreach (var camera in cameras)
            any |= RenderInto(camera, target, camera.cullingMask);
        return any ? target : null;
    }

    private static bool RenderInto(Camera camera, RenderTexture target, int cullingMask)
    {
        if (!camera.Alive()) return false;
        camera.RenderInto(target, cullingMask);
        return true;
    }

    protected override void OnDisposed()
    {
        if (_events is not null)
        {
            _events.CamerasDrawn -= OnCamerasDrawn;
            if (!_readsNow) _events.ReleaseScenePicture();
        }
        _target.Release();
    }
}
