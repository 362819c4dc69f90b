namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>The procedural picture a surface's texture is generated with.</summary>
public enum SurfacePattern
{
    Plain,
    WoodPlanks,
    WoodGrain,
    WallPaint,
    Rug,
    Fabric,
    Cardboard,
    PosterCircles,
    PosterLandscape,
    PosterBlocks,
    BoxPrint,
    Paper,
}
