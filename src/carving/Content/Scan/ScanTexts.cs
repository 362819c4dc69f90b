/*
 * Holds the wording that ScanGuidanceBuilder puts in its panels at first and that ScanContent
 * hands to the distance and rotation constraints as their corrections, so a change here reaches
 * both.
 */
namespace Kestrel.Carving.Content.Scan;

/// <summary>The scan's guidance texts.</summary>
public static class ScanTexts
{
    public const string FindBox = "Point your camera at the box";
    public const string ZoomIn = "Move closer to your drawing";
    public const string ZoomOut = "Move back a little";
    public const string Offscreen = "Keep the whole drawing on screen";
    public const string TiltForward = "Tilt the top of your phone down";
    public const string TiltBack = "Tilt the top of your phone up";
    public const string Turn = "Turn your phone to line up with the drawing";
    public const string HoldStill = "Hold still…";
}
