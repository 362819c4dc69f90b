namespace Kestrel.Carving.Scan;

/// <summary>The pixel filters of the carving pattern.</summary>
public enum EditingMode
{
    lightness = 0,
    contrast = 1,
    blackNwhite = 2,
}
