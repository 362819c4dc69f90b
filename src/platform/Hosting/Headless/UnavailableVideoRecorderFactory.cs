using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A platform without a video encoder: nothing can be recorded.</summary>
public sealed class UnavailableVideoRecorderFactory : IVideoRecorderFactory
{
    public bool CanRecord => false;

    public IVideoRecorder Create(VideoRecorderSettings settings) =>
        throw new VideoRecorderException("this platform cannot record videos");
}
