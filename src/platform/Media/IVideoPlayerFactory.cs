namespace Kestrel.Platform.Media;

/// <summary>Makes video players (one per place that shows videos).</summary>
public interface IVideoPlayerFactory
{
    IVideoPlayer Create();
}
