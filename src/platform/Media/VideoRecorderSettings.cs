namespace Kestrel.Platform.Media;

/// <summary>
/// What a video recorder writes: an MP4 of the given frame size at a constant frame rate.
/// A sample rate and channel count of 0 mean a video without an audio track.
/// </summary>
public sealed record VideoRecorderSettings(
    int Width,
    int Height,
    string OutputPath,
    int FrameRate = 30,
    int BitRate = 5909760,
    int KeyFrameIntervalSeconds = 3,
    int AudioSampleRate = 0,
    int AudioChannelCount = 0)
{
    public bool HasAudio => AudioSampleRate > 0 && AudioChannelCount > 0;
}
