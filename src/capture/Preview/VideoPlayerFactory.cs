using Kestrel.Platform;
using Kestrel.Platform.Media;

namespace Kestrel.Capture;

/// <summary>Makes video players on nodes, for content that shows videos.</summary>
public sealed class VideoPlayerFactory
{
    public const string NodeName = "Video Player";

    /// <summary>A node "Video Player" under <paramref name="parent"/> with a looping player that waits to be started.</summary>
    public IVideoPlayer SpawnVideoPlayer(Node parent)
    {
        var node = new Node(NodeName, parent);
        var holder = node.AddComponent<VideoPlayerHolder>();
        var player = Engine.Current.Services.VideoPlayers.Create();
        player.Loop = true;
        holder.player = player;
        return player;
    }
}
