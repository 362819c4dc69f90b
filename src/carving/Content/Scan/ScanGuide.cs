using Kestrel.Platform;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// The scan's 3D set-up: the node laid on the print (<see cref="Setup"/>), the visible guide
/// frame, the four corner markers on the drawing area's corners and the mask plane.
/// </summary>
public sealed record ScanGuide(Node Setup, Node Frame, Node TopLeft, Node TopRight, Node BottomLeft, Node BottomRight, Node MaskPlane);
