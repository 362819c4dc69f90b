namespace Kestrel.Platform.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to stay inside the box.</summary>
    Wrap = 0,
    /// <summary>Lines break only at line breaks and may run past the box.</summary>
    Overflow = 1,
}
