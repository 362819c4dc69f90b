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
