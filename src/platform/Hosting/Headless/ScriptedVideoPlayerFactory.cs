using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>Makes <see cref="ScriptedVideoPlayer"/>s and keeps them for tests to drive.</summary>
public sealed class ScriptedVideoPlayerFactory : IVideoPlayerFactory
{
    private readonly List<ScriptedVideoPlayer> _created = new();

    public IReadOnlyList<ScriptedVideoPlayer> Created => _created;

    public IVideoPlayer Create()
    {
        var player = new ScriptedVideoPlayer();
        _created.Add(player);
        return player;
    }
}
