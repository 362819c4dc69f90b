namespace Kestrel.Capture.Tests.Video;

/// <summary>A test that runs the real ffmpeg and ffprobe; skipped when they are not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!MediaProbe.ToolsAvailable) Skip = "Needs ffmpeg and ffprobe on the PATH (apt-get install ffmpeg).";
    }
}
