namespace Kestrel.Carving.Scan;

/// <summary>The drawing area's corners; every loop over corners runs in this order.</summary>
public enum Corners
{
    topLeft = 0,
    topRight = 1,
    bottomLeft = 2,
    bottomRight = 3,
}
