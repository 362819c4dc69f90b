namespace Kestrel.Platform.Media;

/// <summary>The platform's MP4 writer (an engine service).</summary>
public interface IVideoRecorderFactory
{
    /// <summary>Starts a recorder; throws <see cref="VideoRecorderException"/> when the platform cannot record.</summary>
    IVideoRecorder Create(VideoRecorderSettings settings);
}
