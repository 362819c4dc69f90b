namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>How a hit face lies: facing up or down, upright, or slanted.</summary>
public enum SurfaceOrientation
{
    HorizontalUp,
    HorizontalDown,
    Vertical,
    Slanted,
}
