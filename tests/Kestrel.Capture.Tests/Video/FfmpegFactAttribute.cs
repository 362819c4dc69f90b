using Kestrel.TestKit;

namespace Kestrel.Capture.Tests.Video;

/// <summary>A test that runs the real ffmpeg and ffprobe; skipped when they are not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!MediaProbe.ToolsAvailable) Skip = MediaProbe.ToolsMissing;
    }
}
