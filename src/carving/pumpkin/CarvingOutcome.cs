namespace Kestrel.Carving.Pumpkin;

/// <summary>What the last carving made of the camera picture.</summary>
public enum CarvingOutcome
{
    /// <summary>Nothing carved yet.</summary>
    None,
    /// <summary>A pattern with a drawing in it.</summary>
    Carved,
    /// <summary>A pattern was made, but the drawing area looks blank or holds only noise.</summary>
    NoDrawing,
    /// <summary>Nothing could be cut out (no picture, the drawing area off the picture, the carving not set up); the last pattern stands.</summary>
    Failed,
}
