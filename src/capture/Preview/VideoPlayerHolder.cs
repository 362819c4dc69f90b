using Kestrel.Platform;
using Kestrel.Platform.Media;

namespace Kestrel.Capture;

/// <summary>A node's video player: made by the platform, closed with the node.</summary>
public sealed class VideoPlayerHolder : Component
{
    [RuntimeState] public IVideoPlayer? player;

    protected override void OnDestroy()
    {
        player?.Dispose();
        player = null;
    }
}
