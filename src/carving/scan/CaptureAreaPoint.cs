using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>A corner marker and where it lands on the screen this frame (pixels, origin bottom-left).</summary>
public sealed class CaptureAreaPoint
{
    public Node worldTrans;
    public Vector2 screenPoint;

    public CaptureAreaPoint(Node trans) => worldTrans = trans;
}
