namespace Kestrel.Platform.Media;

/// <summary>
/// What a video recorder writes: an MP4 of the given frame size at a constant frame rate.
/// A sample rate and channel count of 0 mean a video without an audio track. The frames handed
/// to the recorder may have another size (<see cref="FrameWidth"/> × <see cref="FrameHeight"/>,
/// 0 meaning the video's own): the encoder scales them to the video's size.
/// </summary>
public sealed record VideoRecorderSettings(
    int Width,
    int Height,
    string OutputPath,
    int FrameRate = 30,
    int BitRate = 5909760,
    int KeyFrameIntervalSeconds = 3,
    int AudioSampleRate = 0,
    int AudioChannelCount = 0,
    int FrameWidth = 0,
    int FrameHeight = 0)
{
    public bool HasAudio => AudioSampleRate > 0 && AudioChannelCount > 0;

    /// <summary>Width of the frames committed to the recorder.</summary>
    public int InputWidth => FrameWidth > 0 ? FrameWidth : Width;

    /// <summary>Height of the frames committed to the recorder.</summary>
    public int InputHeight => FrameHeight > 0 ? FrameHeight : Height;

    /// <summary>True when the committed frames are scaled to the video's size.</summary>
    public bool ScalesFrames => InputWidth != Width || InputHeight != Height;
}
