namespace Kestrel.Platform.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the box's height are left out.</summary>
    Truncate = 0,
    Overflow = 1,
}
