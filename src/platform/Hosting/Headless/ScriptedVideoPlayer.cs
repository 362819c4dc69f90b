using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// A video player that decodes nothing: it keeps what it was asked (<see cref="Calls"/>) and
/// reports the events a test raises with <see cref="Raise"/>. Opening a file reports
/// <see cref="VideoPlayerEventType.Closing"/> for the one open before, as real players do.
/// </summary>
public sealed class ScriptedVideoPlayer : IVideoPlayer
{
    private readonly List<string> _calls = new();

    public IReadOnlyList<string> Calls => _calls;
    public string? Path { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool Loop { get; set; }
    public double Time { get; private set; }
    public double Length { get; set; }
    public Texture2D? Texture { get; set; }
    public bool Disposed { get; private set; }

    public event Action<IVideoPlayer, VideoPlayerEventType, int>? EventRaised;

    public void Open(string path)
    {
        _calls.Add("open " + path);
        if (Path is not null) Raise(VideoPlayerEventType.Closing);
        Path = path;
        IsPlaying = false;
        Time = 0;
    }

    public void Play()
    {
        _calls.Add("play");
        IsPlaying = Path is not null;
    }

    public void Pause()
    {
        _calls.Add("pause");
        IsPlaying = false;
    }

    public void Seek(double seconds)
    {
        _calls.Add("seek " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Time = Math.Max(0, seconds);
    }

    /// <summary>Reports an event as the player would (call it on the main thread).</summary>
    public void Raise(VideoPlayerEventType type, int code = 0) => EventRaised?.Invoke(this, type, code);

    public void Dispose() => Disposed = true;
}
