namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// Geometry of a room surface. A quad lies in its local x–z plane with its normal along local +y;
/// a box is centred on its pose with its full size along the local axes.
/// </summary>
public enum SurfaceShape
{
    Quad,
    Box,
}
