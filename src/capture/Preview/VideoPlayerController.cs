using Kestrel.Platform;
using Kestrel.Platform.Media;

namespace Kestrel.Capture;

/// <summary>
/// Drives the preview's video player and its loading indicator from the player's events: the
/// indicator shows while the player opens or buffers and goes when a picture is there. A player
/// error also takes the indicator away and is reported, so the preview says the video cannot be
/// played instead of spinning for ever.
/// </summary>
public sealed class VideoPlayerController
{
    public CaptureFader? loadingGroup;
    public IVideoPlayer? videoPlayer;

    public VideoPlayerController(IVideoPlayer? player, CaptureFader? loadingUI)
    {
        videoPlayer = player;
        loadingGroup = loadingUI;
        if (videoPlayer is not null) videoPlayer.EventRaised += VideoErrors;
    }

    /// <summary>Raised with the error code when the player reports an error.</summary>
    public event Action<int>? PlaybackFailed;

    /// <summary>Opens the file (as an absolute path) without starting it.</summary>
    public void UpdateVideoPath(string newFile) => videoPlayer?.Open(Path.GetFullPath(newFile));

    public void ActivateVideo() => videoPlayer?.Play();

    public void ResetVideo()
    {
        videoPlayer?.Pause();
        videoPlayer?.Seek(0);
    }

    public void VideoErrors(IVideoPlayer player, VideoPlayerEventType eventType, int code)
    {
        switch (eventType)
        {
            case VideoPlayerEventType.FirstFrameReady:
            case VideoPlayerEventType.FinishedBuffering:
                loadingGroup?.TriggerFade(false);
                break;
            case VideoPlayerEventType.Closing:
            case VideoPlayerEventType.StartedBuffering:
                loadingGroup?.TriggerFade(true);
                break;
            case VideoPlayerEventType.Error:
                loadingGroup?.TriggerFade(false);
                Log.Error($"VideoPlayerController::ERROR: the video cannot be played (code {code})");
                PlaybackFailed?.Invoke(code);
                break;
        }
    }

    /// <summary>Stops listening to the player.</summary>
    public void Detach()
    {
        if (videoPlayer is not null) videoPlayer.EventRaised -= VideoErrors;
    }
}
