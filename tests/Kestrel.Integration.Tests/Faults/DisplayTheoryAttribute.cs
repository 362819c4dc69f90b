using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.Faults;

/// <summary>A table of cases that need a display; skipped without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = DisplayFactAttribute.NoDisplay;
    }
}

/// <summary>A table of cases that record videos: needs a display and ffmpeg with ffprobe.</summary>
public sealed class VideoTheoryAttribute : TheoryAttribute
{
    public VideoTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = DisplayFactAttribute.NoDisplay;
        else if (!Kestrel.TestKit.MediaProbe.ToolsAvailable) Skip = Kestrel.TestKit.MediaProbe.ToolsMissing;
    }
}
