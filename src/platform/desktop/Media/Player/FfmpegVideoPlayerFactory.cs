using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media.Player;

/// <summary>Video players on the desktop, through ffmpeg and ffprobe on the PATH.</summary>
public sealed class FfmpegVideoPlayerFactory : IVideoPlayerFactory
{
    public IVideoPlayer Create() => new FfmpegVideoPlayer();
}
