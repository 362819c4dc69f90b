/*
 * Paints four pictures from simple shapes, each on first request, and keeps the sprite for later
 * calls. The three tutorial pictures start from Backdrop, while the emblem starts from a clear
 * canvas. Face draws the dog for three of them. Later shapes cover earlier ones, so the order of
 * calls is the layering, and y grows upwards.
 */
using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Screens;

/// <summary>The tutorial pictures and the loading emblem, painted in code (600 × 600 pixels).</summary>
public static class DogIllustrations
{
    /// <summary>
    /// Most coordinates below are plain pixel numbers laid out for 600, so changing this resizes
    /// the canvas but not the drawings.
    /// </summary>
    public const int Size = 600;

    private static readonly Color Cardboard = new(0.80f, 0.60f, 0.38f);
    private static readonly Color CardboardDark = new(0.62f, 0.44f, 0.26f);
    private static readonly Color Paper = new(0.97f, 0.96f, 0.92f);
    private static readonly Color Ink = new(0.07f, 0.08f, 0.10f);
    private static readonly Color Sky = new(0.20f, 0.75f, 0.95f);
    private static readonly Color Tan = new(0.80f, 0.52f, 0.26f);
    private static readonly Color Brown = new(0.45f, 0.26f, 0.12f);
    private static readonly Color White = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Pink = new(0.93f, 0.45f, 0.52f);

    /// <summary>
    /// Each stays null until its picture is first asked for; afterwards all callers share the same
    /// sprite.
    /// </summary>
    private static Sprite? _scan, _choose, _play, _emblem;

    /// <summary>The phone's frame over the box, scanning its print.</summary>
    public static Sprite ScanBox() => _scan ??= PaintScanBox();

    /// <summary>A grid of dog faces, one of them chosen.</summary>
    public static Sprite ChooseDog() => _choose ??= PaintChooseDog();

    /// <summary>A happy dog with a tap ripple and paw prints: touch it, pose it.</summary>
    public static Sprite PlayAndPose() => _play ??= PaintPlay();

    /// <summary>The dog's face alone on a transparent ground, for the loading screen.</summary>
    public static Sprite Emblem() => _emblem ??= PaintEmblem();

    private static PixelCanvas Backdrop()
    {
        var c = new PixelCanvas(Size, Size).Fill(Color.Clear);
        // The canvas is cleared first, so the area outside the rounded corners stays transparent.
        c.RoundRect(0, 0, Size, Size, 48, new Color(0.10f, 0.16f, 0.26f));
        c.Glow(300, 330, 260, new Color(0.25f, 0.55f, 0.85f, 0.35f));
        return c;
    }

    /// <summary>A beagle's face centred at (cx, cy), <paramref name="s"/> = 1 for a face 300 pixels wide.</summary>
    private static void Face(PixelCanvas c, float cx, float cy, float s, Color coat, Color ears, Color blaze, bool tongue)
    {
        // Ears hang behind the head.
        c.Ellipse(cx - 118 * s, cy - 30 * s, 48 * s, 105 * s, ears);
        c.Ellipse(cx + 118 * s, cy - 30 * s, 48 * s, 105 * s, ears);
        // Drawn over the ears: at s = 1 they reach from 70 to 166 pixels off centre and the head
        // covers the first 120, leaving the outer part showing.
        c.Ellipse(cx, cy + 10 * s, 120 * s, 118 * s, coat);
        // Blaze down the forehead and the muzzle.
        c.Ellipse(cx, cy + 40 * s, 22 * s, 70 * s, blaze);
        // The muzzle overlaps the lower end of the blaze in the same colour, so the two read as
        // one marking.
        c.Ellipse(cx, cy - 58 * s, 72 * s, 55 * s, blaze);
        // The tongue comes after the muzzle and before the mouth lines. It reaches 138 s below the
        // centre, 25 s past the muzzle's lower edge, so it hangs out.
        if (tongue) c.Ellipse(cx, cy - 108 * s, 24 * s, 30 * s, Pink);
        c.Ellipse(cx, cy - 38 * s, 30 * s, 20 * s, Ink);
        c.Circle(cx - 10 * s, cy - 32 * s, 6 * s, new Color(1f, 1f, 1f, 0.6f));
        c.Line(cx, cy - 56 * s, cx, cy - 78 * s, 5 * s, Ink);
        // The two arcs have a radius of 22 s and centres 22 s to either side, so they meet at cx,
        // exactly where the line from the nose ends.
        c.Arc(cx - 22 * s, cy - 78 * s, 22 * s, 5 * s, 180f, 360f, Ink);
        c.Arc(cx + 22 * s, cy - 78 * s, 22 * s, 5 * s, 180f, 360f, Ink);
        foreach (int side in new[] { -1, 1 })
        {
            c.Circle(cx + side * 48 * s, cy + 28 * s, 17 * s, Ink);
            // The glint is shifted left in both eyes, not mirrored, so the light seems to come
            // from one side.
            c.Circle(cx + side * 48 * s - 5 * s, cy + 34 * s, 6 * s, Color.White);
        }
    }

    private static Sprite PaintScanBox()
    {
        var c = Backdrop();
        c.Polygon([new(90, 90), new(510, 90), new(510, 240), new(90, 240)], CardboardDark);
        // The top narrows from 420 pixels at the front edge to 280 at the back, which makes the
        // box look seen from above.
        c.Polygon([new(90, 240), new(510, 240), new(440, 400), new(160, 400)], Cardboard);
        c.Polygon([new(170, 262), new(300, 262), new(300, 382), new(210, 382)], new Color(0.12f, 0.16f, 0.30f));
        c.Circle(248, 322, 30, Sky);
        c.Polygon([new(330, 262), new(470, 262), new(420, 382), new(330, 382)], Paper);
        c.CornerBrackets(140, 230, 320, 190, 46, 9, Sky);
        // The phone's outline above, seen from behind.
        c.RoundRectOutline(220, 430, 160, 130, 22, 8, White);
        c.Circle(300, 495, 18, White);
        return c.ToSprite("Tutorial Scan Box");
    }

    private static Sprite PaintChooseDog()
    {
        var c = Backdrop();
        (Color coat, Color ears, Color blaze)[] dogs =
        [
            (Tan, Brown, White), (new Color(0.93f, 0.80f, 0.55f), new Color(0.85f, 0.68f, 0.42f), new Color(0.98f, 0.92f, 0.78f)),
            (new Color(0.35f, 0.37f, 0.42f), new Color(0.25f, 0.26f, 0.3f), White), (new Color(0.12f, 0.11f, 0.11f), new Color(0.1f, 0.09f, 0.09f), White),
        ];
        for (int i = 0; i < 4; i++)
        {
            // Column is i % 2 and row is i / 2, counted from the bottom left: i = 3 lands at (440,
            // 430). The chosen dog, i = 0, is therefore the lower left one.
            float x = 160 + (i % 2) * 280, y = 170 + (i / 2) * 260;
            bool chosen = i == 0;
            c.RoundRect(x - 115, y - 110, 230, 220, 30, chosen ? new Color(1f, 1f, 1f, 0.22f) : new Color(1f, 1f, 1f, 0.1f));
            if (chosen) c.RoundRectOutline(x - 115, y - 110, 230, 220, 30, 8, Sky);
            // At 0.62 the face is about 206 pixels wide and fits the 230 pixel tile. Only the
            // chosen dog shows its tongue.
            Face(c, x, y, 0.62f, dogs[i].coat, dogs[i].ears, dogs[i].blaze, tongue: chosen);
        }
        return c.ToSprite("Tutorial Choose Dog");
    }

    private static Sprite PaintPlay()
    {
        var c = Backdrop();
        Face(c, 280, 300, 1.1f, Tan, Brown, White, tongue: true);
        // A tap ripple at the dog's head, and paw prints walking away.
        c.Ring(420, 430, 46, 7, Sky);
        // The outer ring is thinner and half transparent, so the ripple seems to fade as it
        // spreads.
        c.Ring(420, 430, 72, 4, Sky.WithAlpha(0.5f));
        c.Circle(420, 430, 16, Sky);
        foreach (var (x, y) in new[] { (470f, 170f), (520f, 260f) })
        {
            c.Ellipse(x, y, 24, 20, White.WithAlpha(0.85f));
            // Four toes 16 pixels apart, centred on the pad; the middle two sit 6 pixels higher to
            // form an arch.
            for (int t = 0; t < 4; t++) c.Circle(x - 24 + t * 16, y + 26 + (t is 1 or 2 ? 6 : 0), 8, White.WithAlpha(0.85f));
        }
        return c.ToSprite("Tutorial Play And Pose");
    }

    private static Sprite PaintEmblem()
    {
        // No backdrop here, so the loading screen shows through around the face and its glow.
        var c = new PixelCanvas(Size, Size).Fill(Color.Clear);
        c.Glow(300, 300, 280, new Color(0.25f, 0.6f, 0.95f, 0.45f));
        Face(c, 300, 300, 1.25f, Tan, Brown, White, tongue: true);
        return c.ToSprite("Dog Emblem");
    }
}
