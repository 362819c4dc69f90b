using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>The dog scene's painted pictures: the box glyph of the scan prompt and the scan frame.</summary>
public static class DogSceneIcons
{
    private static readonly Color Paper = new(0.95f, 0.88f, 0.74f);
    private static readonly Color Edge = new(0.55f, 0.38f, 0.22f);

    /// <summary>A shipping box seen from above at an angle, with the print on its lid.</summary>
    public static Sprite BoxGlyph()
    {
        var c = new PixelCanvas(256, 256);
        Vector2[] lid = [new(40, 170), new(128, 215), new(216, 170), new(128, 125)];
        Vector2[] left = [new(40, 170), new(128, 125), new(128, 30), new(40, 75)];
        Vector2[] right = [new(128, 125), new(216, 170), new(216, 75), new(128, 30)];
        c.Polygon(left, new Color(0.78f, 0.60f, 0.40f));
        c.Polygon(right, new Color(0.68f, 0.50f, 0.32f));
        c.Polygon(lid, Paper);
        c.Path(lid, 5f, Edge).Line(40, 75, 128, 30, 5f, Edge).Line(128, 30, 216, 75, 5f, Edge)
         .Line(40, 170, 40, 75, 5f, Edge).Line(216, 170, 216, 75, 5f, Edge).Line(128, 125, 128, 30, 5f, Edge);
        // The print: a dark square with an orange dot on the lid.
        Vector2[] print = [new(88, 170), new(128, 190), new(150, 179), new(110, 159)];
        c.Polygon(print, new Color(0.1f, 0.1f, 0.12f));
        c.Circle(119, 174, 7, new Color(1f, 0.55f, 0.15f));
        return c.ToSprite("box glyph");
    }

    /// <summary>Four corner brackets that frame the middle of the camera view.</summary>
    public static Sprite ScanFrame()
    {
        var c = new PixelCanvas(256, 256);
        c.CornerBrackets(12, 12, 232, 232, 56, 9, Color.White);
        return c.ToSprite("scan frame");
    }
}
