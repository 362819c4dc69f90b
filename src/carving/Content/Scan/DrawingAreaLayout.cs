using System.Numerics;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// Where the drawing area lies relative to the tracked print, in the print's local frame (x to
/// the right of the print, z towards its top edge). The defaults match the box: the drawing
/// area is a 0.18 × 0.24 m sheet whose centre is 0.2 m to the right of the print's centre.
/// </summary>
public sealed class DrawingAreaLayout
{
    public Vector3 offset = new(0.2f, 0f, 0f);
    /// <summary>Width (x) and depth (z) in metres.</summary>
    public Vector2 size = new(0.18f, 0.24f);
    /// <summary>Height of the guide above the box top, so it draws over the print.</summary>
    public float lift = 0.002f;
}
