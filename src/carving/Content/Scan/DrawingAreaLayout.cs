using System.Numerics;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// Where the drawing area lies relative to the tracked print, in the print's local frame (x to
/// the right of the print, z towards its top edge). The defaults are the box's own
/// (<see cref="BoxDescription.Standard"/>).
/// </summary>
public sealed class DrawingAreaLayout
{
    public Vector3 offset = BoxDescription.Standard.DrawingAreaOffset;
    /// <summary>Width (x) and depth (z) in metres.</summary>
    public Vector2 size = BoxDescription.Standard.DrawingAreaSize;
    /// <summary>Height of the guide above the box top, so it draws over the print.</summary>
    public float lift = 0.002f;
}
