namespace Kestrel.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: frames are stepped with exact frame times, nothing is
/// drawn, and the log is kept in memory. Tests and batch tools use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Engine? _previous;
    private bool _disposed;

    public HeadlessHost(double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        _previous = Engine.HasCurrent ? Engine.Current : null;
        Engine = new Engine();
        Engine.Current = Engine;
        Log.AddSink(LogSink);
    }

    public Engine Engine { get; }

    /// <summary>Every line written while the host runs.</summary>
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Seconds per frame used by <see cref="StepFrames"/> and <see cref="StepSeconds"/>.</summary>
    public double FrameTime { get; set; }

    public SceneManager Scenes => Engine.Scenes;

    public Scene LoadMainScene(string name, Action<Scene> assemble) => Engine.Scenes.LoadMainScene(name, assemble);

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds, or of the given length.</summary>
    public void Step(double? frameTime = null) => Engine.Step(frameTime ?? FrameTime);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Engine.Step(FrameTime);
            t += FrameTime;
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Tear the scenes down while this engine is current, so OnDisable and OnDestroy see it.
        var current = Engine.HasCurrent ? Engine.Current : null;
        Engine.Current = Engine;
        Engine.Scenes.UnloadAllNow();
        Log.RemoveSink(LogSink);
        Engine.Current = ReferenceEquals(current, Engine) || current is null ? _previous! : current;
    }
}
