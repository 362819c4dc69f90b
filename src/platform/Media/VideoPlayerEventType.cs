namespace Kestrel.Platform.Media;

/// <summary>What a video player reports while it opens, buffers, plays and closes a video.</summary>
public enum VideoPlayerEventType
{
    Prepared,
    FirstFrameReady,
    Started,
    StartedBuffering,
    FinishedBuffering,
    LoopPointReached,
    Closing,
    Error,
}
