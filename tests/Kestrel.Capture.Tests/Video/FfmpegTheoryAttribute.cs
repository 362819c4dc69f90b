using Kestrel.TestKit;

namespace Kestrel.Capture.Tests.Video;

/// <summary>A theory that runs the real ffmpeg and ffprobe; skipped when they are not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!MediaProbe.ToolsAvailable) Skip = MediaProbe.ToolsMissing;
    }
}
