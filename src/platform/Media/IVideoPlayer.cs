using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// Plays one video file at a time into a texture. Operations return at once; the player reports
/// progress through <see cref="EventRaised"/> (player, event, error code or 0), always on the
/// main thread. Opening does not start playback.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>The file opened last (an absolute path), or null.</summary>
    string? Path { get; }

    bool IsPlaying { get; }

    /// <summary>Start again at the end instead of stopping.</summary>
    bool Loop { get; set; }

    /// <summary>Playback position in seconds.</summary>
    double Time { get; }

    /// <summary>Length of the open video in seconds; 0 until it is known.</summary>
    double Length { get; }

    /// <summary>The current picture; null until the first frame is ready.</summary>
    Texture2D? Texture { get; }

    /// <summary>Opens a file by absolute path, closing the one open before.</summary>
    void Open(string path);

    void Play();

    void Pause();

    void Seek(double seconds);

    event Action<IVideoPlayer, VideoPlayerEventType, int>? EventRaised;
}
