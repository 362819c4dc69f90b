namespace Kestrel.Platform;

/// <summary>
/// Whether the application is in the foreground. The host reports changes (on the desktop: the
/// window losing or regaining focus, or being minimised); components hear them through
/// <see cref="PauseChanged"/> (true: gone to the background), raised on the main thread.
/// </summary>
public sealed class ApplicationFocus
{
    public static ApplicationFocus Current => For(Engine.Current);

    public static ApplicationFocus For(Engine engine) => engine.Subsystem(static _ => new ApplicationFocus());

    public bool IsPaused { get; private set; }

    public event Action<bool>? PauseChanged;

    /// <summary>Called by the host; repeats of the current state are ignored.</summary>
    public void Report(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
