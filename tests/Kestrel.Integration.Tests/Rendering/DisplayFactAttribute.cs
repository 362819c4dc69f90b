namespace Kestrel.Integration.Tests.Rendering;

/// <summary>A test that needs a display (a real window and its OpenGL context); skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay =
        "Needs a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb, or run under xvfb-run).";

    public DisplayFactAttribute()
    {
        if (!VirtualDisplay.Available) Skip = NoDisplay;
    }
}
