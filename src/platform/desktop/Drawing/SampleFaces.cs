/*
 * Draws one of four ready-made faces onto a painter from fixed shapes, picked by an index that
 * matches the order of the name list. Coordinates lie between 0 and 1, with v growing upward: eyes
 * sit near 0.7, mouths near 0.3.
 */
using System.Numerics;

namespace Kestrel.Platform.Desktop.Drawing;

/// <summary>A few faces drawn the way a person would with a thick marker, for trying the experiences quickly.</summary>
internal static class SampleFaces
{
    /// <summary>
    /// Position is the link to the drawing: entry 2, "Toothy smile", is drawn by case 2, so reorder
    /// both together.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["Classic grin", "Surprised", "Toothy smile", "Sleepy"];

    private static Vector2 V(float u, float v) => new(u, v);

    public static void Draw(int index, DrawingArea.Painter p)
    {
        switch (index)
        {
            case 0: // triangle eyes, triangle nose, wide grin with two teeth
                p.Polygon(V(0.22f, 0.62f), V(0.42f, 0.62f), V(0.32f, 0.78f));
                p.Polygon(V(0.58f, 0.62f), V(0.78f, 0.62f), V(0.68f, 0.78f));
                p.Polygon(V(0.45f, 0.50f), V(0.55f, 0.50f), V(0.50f, 0.58f));
                // The outline runs left to right along the top edge, then back along the bottom.
                // The dips from 0.33 to 0.28 leave the teeth uncut, so point order matters.
                p.Polygon(V(0.15f, 0.38f), V(0.27f, 0.33f), V(0.31f, 0.28f), V(0.36f, 0.33f), V(0.64f, 0.33f),
                          V(0.69f, 0.28f), V(0.73f, 0.33f), V(0.85f, 0.38f), V(0.72f, 0.22f), V(0.50f, 0.17f), V(0.28f, 0.22f));
                break;
            case 1: // round eyes, round mouth
                p.Ellipse(V(0.32f, 0.66f), V(0.09f, 0.07f));
                p.Ellipse(V(0.68f, 0.66f), V(0.09f, 0.07f));
                p.Ellipse(V(0.50f, 0.30f), V(0.10f, 0.09f));
                // Brows, above the eyes and mirrored about u = 0.5 (0.22 pairs with 0.78).
                p.Line(V(0.22f, 0.80f), V(0.40f, 0.78f), 7);
                p.Line(V(0.60f, 0.78f), V(0.78f, 0.80f), 7);
                break;
            case 2: // slanted eyes and a zig-zag mouth
                p.Polygon(V(0.20f, 0.64f), V(0.43f, 0.60f), V(0.40f, 0.72f));
                p.Polygon(V(0.57f, 0.60f), V(0.80f, 0.64f), V(0.60f, 0.72f));
                p.Polygon(V(0.47f, 0.48f), V(0.53f, 0.48f), V(0.50f, 0.55f));
                // The top edge alternates between 0.36 and 0.30; the bottom stays at 0.20, so the
                // outline never crosses itself.
                p.Polygon(V(0.18f, 0.36f), V(0.26f, 0.30f), V(0.34f, 0.36f), V(0.42f, 0.30f), V(0.50f, 0.36f), V(0.58f, 0.30f),
                          V(0.66f, 0.36f), V(0.74f, 0.30f), V(0.82f, 0.36f), V(0.70f, 0.20f), V(0.30f, 0.20f));
                break;
            // Takes index 3 and any out-of-range index, so a name added without its own case draws
            // this face.
            default: // closed eyes and a small smile
                // Each eye is two strokes meeting at a low middle point, 0.62 against 0.66 at the
                // ends.
                p.Line(V(0.22f, 0.66f), V(0.32f, 0.62f), 8);
                p.Line(V(0.32f, 0.62f), V(0.42f, 0.66f), 8);
                p.Line(V(0.58f, 0.66f), V(0.68f, 0.62f), 8);
                p.Line(V(0.68f, 0.62f), V(0.78f, 0.66f), 8);
                p.Polygon(V(0.30f, 0.34f), V(0.70f, 0.34f), V(0.60f, 0.24f), V(0.40f, 0.24f));
                break;
        }
    }
}
