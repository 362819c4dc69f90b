using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// The video recorder's camera input: every frame until disposed, it renders the given cameras
/// (in order, each with its own culling mask) into one render target of the recorder's size,
/// kept for the whole recording, and hands the picture to the recorder.
/// </summary>
public sealed class CameraInput : VideoFramePump
{
    private readonly RenderTexture _target;
    private readonly IReadOnlyList<Camera> _cameras;

    public CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras)
        : this(recorder, clock, cameras, new RenderTexture(recorder.Settings.Width, recorder.Settings.Height) { Name = "camera input" })
    {
    }

    private CameraInput(IVideoRecorder recorder, RealtimeClock clock, IReadOnlyList<Camera> cameras, RenderTexture target)
        : base(recorder, clock, () => RenderCameras(cameras, target))
    {
        _target = target;
        _cameras = cameras;
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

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

    protected override void OnDisposed() => _target.Release();
}
