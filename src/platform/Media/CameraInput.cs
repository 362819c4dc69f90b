using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// The video recorder's camera input: every frame until disposed, it hands the given cameras'
/// picture to the recorder. When the one camera draws the whole screen and the recording has the
/// screen's size, the picture is the one the frame already drew: the renderer keeps the cameras'
/// picture apart from the UI while the input lives, and it is read back at the next frame, so
/// recording costs no second render and the frame does not wait for the read. Otherwise the cameras render again (in order, each with its own culling mask) into one
/// render target of the recorder's size, kept for the whole recording.
/// </summary>
public sealed class CameraInput : VideoFramePump
{
    private readonly RenderTexture _target;
    private readonly IReadOnlyList<Camera> _cameras;
    private readonly ICameraFrameEvents? _events;

    public CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras)
        : this(recorder, clock, cameras, new RenderTexture(recorder.Settings.InputWidth, recorder.Settings.InputHeight) { Name = "camera input" })
    {
    }

    private CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras, RenderTexture target)
        : base(recorder, clock, () => RenderCameras(cameras, target))
    {
        _target = target;
        _cameras = cameras;
        _events = Engine.Current.HasServices ? Engine.Current.Services.Renderer as ICameraFrameEvents : null;
        if (_events is not null)
        {
            _events.CamerasDrawn += OnCamerasDrawn;
            // The picture is then read at the next frame instead of holding up the UI's painting.
            _events.HoldScenePicture();
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Frames taken from the frame's own render rather than a second one.</summary>
    public int FramesFromScreen { get; private set; }

    /// <summary>True when the frame's screen render is this recording's picture.</summary>
    private bool ScreenIsThePicture()
    {
        if (_cameras.Count != 1 || _cameras[0] is not { } camera || !camera.Alive() || !camera.IsActiveAndEnabled) return false;
        if (camera.targetTexture is not null) return false;
        var renderer = Engine.Current.Services.Renderer;
        var screen = renderer.ScreenTexture;
        if (screen.Width != Recorder.Settings.InputWidth || screen.Height != Recorder.Settings.InputHeight) return false;
        // Another camera drawing to the screen would be in the picture too.
        foreach (var other in RenderRegistry.Current.Cameras)
            if (!ReferenceEquals(other, camera) && other.IsAlive && other.IsActiveAndEnabled && other.targetTexture is null) return false;
        return true;
    }

    private void OnCamerasDrawn()
    {
        if (IsStopped || !ScreenIsThePicture()) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        SkipNextRender = true;
        Submit(_events?.ScenePicture ?? Engine.Current.Services.Renderer.ScreenTexture);
        FramesFromScreen++;
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private static RenderTexture? RenderCameras(IReadOnlyList<Camera> cameras, RenderTexture target)
    {
        bool any = false;
        foreach (var camera in cameras)
        {
            if (!camera.Alive()) continue;
            var previous = camera.targetTexture;
            try
            {
                camera.targetTexture = target;
                camera.Render();
                any = true;
            }
            finally
            {
                camera.targetTexture = previous;
            }
        }
        return any ? target : null;
    }

    protected override void OnDisposed()
    {
        if (_events is not null)
        {
            _events.CamerasDrawn -= OnCamerasDrawn;
            _events.ReleaseScenePicture();
        }
        _target.Release();
    }
}
