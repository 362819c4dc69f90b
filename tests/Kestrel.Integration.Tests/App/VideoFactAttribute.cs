using Kestrel.Integration.Tests.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Integration.Tests.App;

/// <summary>A test that records a video in the real app: needs a display and ffmpeg with ffprobe.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        if (!VirtualDisplay.Available) Skip = DisplayFactAttribute.NoDisplay;
        else if (!MediaProbe.ToolsAvailable) Skip = MediaProbe.ToolsMissing;
    }
}
