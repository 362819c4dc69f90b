namespace Kestrel.Platform.Media;

/// <summary>The platform's MP4 writer (a platform service).</summary>
public interface IVideoRecorderFactory
{
    /// <summary>False on a platform that cannot record videos at all.</summary>
    bool CanRecord => true;

    /// <summary>Starts a recorder; throws <see cref="VideoRecorderException"/> when the platform cannot record.</summary>
    IVideoRecorder Create(VideoRecorderSettings settings);
}
