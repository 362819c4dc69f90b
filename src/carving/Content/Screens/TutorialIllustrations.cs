using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Screens;

/// <summary>The pictures of the three tutorial cards, painted in code (600 × 600 pixels).</summary>
public static class TutorialIllustrations
{
    public const int Size = 600;

    private static readonly Color Cardboard = new(0.80f, 0.60f, 0.38f);
    private static readonly Color CardboardDark = new(0.62f, 0.44f, 0.26f);
    private static readonly Color Paper = new(0.97f, 0.96f, 0.92f);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.10f);
    private static readonly Color Scan = new(0.30f, 0.95f, 0.55f);
    private static readonly Color Orange = new(0.98f, 0.55f, 0.12f);

    private static Sprite? _drawFace, _scanBox, _glowingPumpkin, _emblem;

    /// <summary>A pen drawing a face in the drawing area on top of the box.</summary>
    public static Sprite DrawFace() => _drawFace ??= PaintDrawFace();

    /// <summary>A phone held square over the box, its scan frame around the drawing.</summary>
    public static Sprite ScanBox() => _scanBox ??= PaintScanBox();

    /// <summary>A carved pumpkin glowing from inside.</summary>
    public static Sprite GlowingPumpkin() => _glowingPumpkin ??= PaintGlowingPumpkin(night: true);

    /// <summary>The glowing pumpkin alone on a transparent ground, for covers and badges.</summary>
    public static Sprite PumpkinEmblem() => _emblem ??= PaintGlowingPumpkin(night: false);

    private static Sprite PaintDrawFace()
    {
        var c = Backdrop();
        // The box: front face, then the top in perspective.
        c.Polygon([new(60, 70), new(540, 70), new(540, 230), new(60, 230)], CardboardDark);
        c.Polygon([new(60, 230), new(540, 230), new(460, 410), new(140, 410)], Cardboard);
        c.Line(300, 230, 300, 410, 3, CardboardDark.WithAlpha(0.5f));
        c.Circle(120, 150, 34, Orange);
        c.Line(108, 178, 114, 194, 6, new Color(0.3f, 0.5f, 0.2f));
        // The print on the left half of the top, the drawing area on the right.
        c.Polygon([new(110, 250), new(280, 250), new(280, 390), new(170, 390)], new Color(0.2f, 0.16f, 0.3f));
        c.Circle(215, 318, 34, Orange);
        var area = new Vector2[] { new(320, 250), new(500, 250), new(440, 390), new(320, 390) };
        c.Polygon(area, Paper);
        // The face so far: two eyes, a nose and most of a zigzag mouth.
        c.Polygon([new(345, 345), new(375, 345), new(360, 372)], Ink);
        c.Polygon([new(405, 345), new(435, 345), new(420, 372)], Ink);
        c.Polygon([new(382, 318), new(398, 318), new(390, 334)], Ink);
        c.Path([new(340, 295), new(355, 280), new(370, 295), new(385, 280), new(400, 295), new(415, 280)], 6, Ink);
        // The pen, its tip at the end of the line.
        var tip = new Vector2(418, 282);
        var dir = Vector2.Normalize(new Vector2(1f, 1.35f));
        var end = tip + dir * 260f;
        var side = new Vector2(-dir.Y, dir.X) * 15f;
        var cone = tip + dir * 40f;
        c.Polygon([tip, cone + side, cone - side], new Color(0.95f, 0.85f, 0.65f));
        c.Polygon([tip, tip + dir * 14f + side * 0.35f, tip + dir * 14f - side * 0.35f], Ink);
        c.Line(cone.X, cone.Y, end.X, end.Y, 30, new Color(0.22f, 0.48f, 0.95f));
        c.Line(end.X - dir.X * 60, end.Y - dir.Y * 60, end.X, end.Y, 32, new Color(0.12f, 0.28f, 0.70f));
        c.Line(cone.X + side.X * 0.4f + dir.X * 30, cone.Y + side.Y * 0.4f + dir.Y * 30, end.X + side.X * 0.4f - dir.X * 70, end.Y + side.Y * 0.4f - dir.Y * 70, 6, new Color(1f, 1f, 1f, 0.35f));
        return c.ToSprite("Tutorial Draw Face");
    }

    private static Sprite PaintScanBox()
    {
        var c = Backdrop();
        // The box top from above.
        c.RoundRect(40, 40, 520, 300, 14, Cardboard);
        c.RoundRect(70, 80, 180, 220, 8, new Color(0.2f, 0.16f, 0.3f));
        c.Circle(160, 190, 50, Orange);
        c.RoundRect(290, 80, 240, 220, 6, Paper);
        Face(c, 410, 190, 1f);
        // The phone above the drawing, held square, its screen showing the drawing framed.
        c.RoundRect(302, 142, 228, 420, 40, new Color(0f, 0f, 0f, 0.22f));
        c.RoundRect(296, 150, 228, 420, 40, new Color(0.10f, 0.10f, 0.13f));
        c.RoundRect(310, 180, 200, 362, 24, new Color(0.25f, 0.22f, 0.30f));
        c.RoundRect(330, 266, 160, 190, 6, Paper);
        Face(c, 410, 361, 1.25f);
        c.CornerBrackets(320, 252, 180, 218, 34, 7, Scan);
        c.RoundRect(380, 552, 60, 8, 4, new Color(0.3f, 0.3f, 0.35f));
        return c.ToSprite("Tutorial Scan Box");
    }

    private static Sprite PaintGlowingPumpkin(bool night)
    {
        var c = new PixelCanvas(Size, Size);
        if (night)
        {
            c.Gradient(new Color(0.06f, 0.04f, 0.12f), new Color(0.14f, 0.10f, 0.28f));
            var rng = new Random(7);
            for (int i = 0; i < 40; i++)
                c.Circle(rng.Next(10, 590), rng.Next(330, 590), (float)(rng.NextDouble() * 1.8 + 0.8), new Color(1f, 1f, 0.9f, (float)(rng.NextDouble() * 0.6 + 0.3)));
        }
        c.Glow(300, 250, 380, new Color(1f, 0.5f, 0.1f, 0.75f));
        c.Ellipse(300, 80, 230, 34, new Color(0.05f, 0.02f, 0.02f, 0.6f));
        // The body: a wide base and lobes, lighter towards the middle.
        c.Ellipse(300, 250, 225, 170, new Color(0.78f, 0.33f, 0.05f));
        c.Ellipse(195, 250, 118, 160, new Color(0.86f, 0.40f, 0.07f));
        c.Ellipse(405, 250, 118, 160, new Color(0.86f, 0.40f, 0.07f));
        c.Ellipse(300, 252, 115, 172, new Color(0.95f, 0.50f, 0.10f));
        c.Ellipse(300, 300, 60, 100, new Color(1f, 0.62f, 0.2f, 0.35f));
        // The stem.
        c.Polygon([new(284, 405), new(318, 405), new(330, 470), new(312, 478), new(296, 440)], new Color(0.35f, 0.45f, 0.15f));
        // The carved face, lit from inside.
        var lit = new Color(1f, 0.88f, 0.35f);
        c.Glow(300, 240, 190, new Color(1f, 0.9f, 0.4f, 0.35f));
        var cut = new Color(0.45f, 0.16f, 0.02f);
        c.ShadowedPolygon(Eye(240), lit, new Vector2(5, -5), cut);
        c.ShadowedPolygon(Eye(360), lit, new Vector2(5, -5), cut);
        c.ShadowedPolygon([new(288, 240), new(312, 240), new(300, 266)], lit, new Vector2(3, -3), cut);
        Vector2[] mouth =
        [
            new(190, 210), new(230, 190), new(250, 170), new(270, 190), new(300, 175), new(330, 190),
            new(350, 170), new(370, 190), new(410, 210), new(380, 150), new(300, 125), new(220, 150),
        ];
        c.ShadowedPolygon(mouth, lit, new Vector2(5, -6), cut);
        c.Glow(240, 315, 60, new Color(1f, 1f, 0.8f, 0.5f));
        c.Glow(360, 315, 60, new Color(1f, 1f, 0.8f, 0.5f));
        return c.ToSprite(night ? "Tutorial Glowing Pumpkin" : "Pumpkin Emblem");
    }

    private static Vector2[] Eye(float cx) => [new(cx - 30, 290), new(cx + 30, 290), new(cx, 345)];

    private static PixelCanvas Backdrop() =>
        new PixelCanvas(Size, Size).Gradient(new Color(0.16f, 0.10f, 0.24f), new Color(0.30f, 0.18f, 0.40f));

    /// <summary>A simple drawn face centred at (cx, cy): the kind of drawing that carves well.</summary>
    private static void Face(PixelCanvas c, float cx, float cy, float s)
    {
        c.Polygon([new(cx - 55 * s, cy + 25 * s), new(cx - 20 * s, cy + 25 * s), new(cx - 37 * s, cy + 55 * s)], Ink);
        c.Polygon([new(cx + 20 * s, cy + 25 * s), new(cx + 55 * s, cy + 25 * s), new(cx + 37 * s, cy + 55 * s)], Ink);
        c.Polygon([new(cx - 9 * s, cy + 5 * s), new(cx + 9 * s, cy + 5 * s), new(cx, cy + 20 * s)], Ink);
        c.Path([new(cx - 55 * s, cy - 25 * s), new(cx - 35 * s, cy - 45 * s), new(cx - 15 * s, cy - 28 * s), new(cx + 5 * s, cy - 45 * s), new(cx + 25 * s, cy - 28 * s), new(cx + 55 * s, cy - 40 * s)], 7 * s, Ink);
    }
}
