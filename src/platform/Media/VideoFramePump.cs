using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// Feeds a video recorder one frame per displayed frame: at the end of each frame it asks its
/// render step for a render target, reads the target back asynchronously and commits the pixels
/// with the clock's time at the render. The frames therefore come at the app's frame rate, and
/// the main thread neither waits for the read-back nor copies pixels twice. A render step that
/// returns null (or a target of another size) skips the frame. Disposing delivers the frames
/// still in flight and stops.
/// </summary>
public class VideoFramePump : IDisposable
{
    private readonly Func<RenderTexture?> _render;
    private readonly Engine _engine;
    private readonly Action _filled;
    private bool _disposed;

    public VideoFramePump(IVideoRecorder recorder, RealtimeClock clock, Func<RenderTexture?> render)
    {
        Recorder = recorder ?? throw new ArgumentNullException(nameof(recorder));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _render = render ?? throw new ArgumentNullException(nameof(render));
        _engine = Engine.Current;
        _filled = Filled;
        _engine.AddSystem(FramePhase.EndOfFrame, Step);
    }

    public IVideoRecorder Recorder { get; }
    public RealtimeClock Clock { get; }

    /// <summary>Frames handed to the recorder so far.</summary>
    public int FramesCommitted { get; private set; }

    /// <summary>Main-thread time of the frame steps so far (rendering and queuing the read-backs), in stopwatch ticks.</summary>
    public long StepTicks { get; protected set; }

    /// <summary>Raised once, on the main thread, when the recorder reports that it stopped writing.</summary>
    public event Action<string>? RecorderFailed;

    /// <summary>True once the pump stopped taking frames.</summary>
    protected bool IsStopped => _disposed;

    /// <summary>Set when this frame's picture was already submitted (taken from the frame's own render).</summary>
    protected bool SkipNextRender { get; set; }

    private void Step()
    {
        if (_disposed) return;
        if (Recorder.Failed)
        {
            Stop();
            RecorderFailed?.Invoke(Recorder.FailureReason ?? "the recorder stopped");
            return;
        }
        if (SkipNextRender)
        {
            SkipNextRender = false;
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var target = _render();
        if (target is not null) Submit(target);
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Reads the target back asynchronously and commits it with the clock's time now.</summary>
    protected void Submit(RenderTexture target)
    {
        if (target.Width != Recorder.Settings.InputWidth || target.Height != Recorder.Settings.InputHeight) return;
        if (!_engine.HasServices) return;
        var renderer = _engine.Services.Renderer;
        long timestamp = Clock.TimestampNanoseconds;
        // Read straight into the recorder's frame where the renderer can.
        renderer.ReadPixelsAsync(target,
            count => count == Recorder.Settings.InputWidth * Recorder.Settings.InputHeight ? Recorder.BeginFrame(timestamp) : default,
            _filled);
    }

    /// <summary>Reads the target now, straight into the recorder's frame, stamped with the clock's time now.</summary>
    protected void SubmitNow(RenderTexture target)
    {
        if (target.Width != Recorder.Settings.InputWidth || target.Height != Recorder.Settings.InputHeight) return;
        if (!_engine.HasServices) return;
        var into = Recorder.BeginFrame(Clock.TimestampNanoseconds);
        if (into.IsEmpty) return;
        _engine.Services.Renderer.ReadPixels(target, into);
        Filled();
    }

    private void Filled()
    {
        Recorder.EndFrame();
        FramesCommitted++;
    }

    private void Stop()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveSystem(FramePhase.EndOfFrame, Step);
    }

    /// <summary>Delivers the frames in flight to the recorder, then takes no more.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_engine.HasServices) _engine.Services.Renderer.FlushReadbacks();
        Stop();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDisposed()
    {
    }
}
