namespace Kestrel.Carving.Scan;

/// <summary>The three steps of the scan.</summary>
public enum ScanStep
{
    scanning = 0,
    captureConstraints = 1,
    captureDrawing = 2,
}
