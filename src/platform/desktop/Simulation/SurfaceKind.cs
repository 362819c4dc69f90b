namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>What a surface of the simulated room is.</summary>
public enum SurfaceKind
{
    Floor,
    Ceiling,
    Wall,
    Rug,
    TableTop,
    TableLeg,
    Sofa,
    Poster,
    Box,
    BoxPrint,
    DrawingArea,
}
