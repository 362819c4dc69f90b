namespace Kestrel.Integration.Tests.Rendering;

/// <summary>A table of cases that needs a display; skipped without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = DisplayFactAttribute.NoDisplay;
    }
}
