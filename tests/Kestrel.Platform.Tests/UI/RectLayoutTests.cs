/*
 * Checks where rectangles end up on screen after anchors, pivots, offsets, node scale and
 * rotation, canvas scaling and aspect fitting have been applied. Expected values are worked out by
 * hand for the 720×1560 test screen, with Y growing upwards. Local rectangles are in canvas units
 * around the pivot, while world rectangles and corners are in screen pixels. Most checks read the
 * geometry right after setting it, without a host step.
 */
using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Tests.UI;

public sealed class RectLayoutTests : UiRig
{
    /// <summary>
    /// Compares the four numbers within a tolerance, because scaled positions carry float rounding,
    /// and prints both rectangles on failure.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
                    MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AnchorsPivotsAndOffsetsPlaceRectanglesInScaledCanvas()
    {
        // 720×1560 screen with a 360×780 reference matched on width: 2 pixels per canvas unit.
        var canvas = NewCanvas();
        canvas.Node.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(360, 780);
            s.matchWidthOrHeight = 0;
        });
        Assert.Equal(2f, canvas.scaleFactor, 4);
        // The root rectangle is in canvas units around a centred pivot, so it starts at minus half
        // of 360×780.
        AssertRect(new Rect(-180, -390, 360, 780), canvas.rectTransform.rect);

        // Top-right corner, pivot at its own top-right, 10 left and 20 down.
        var badge = NewRect("Badge", canvas.Node, new Vector2(-10, -20), new Vector2(100, 50), anchor: Vector2.One, pivot: Vector2.One);
        // In pixels the right edge is 720 - 10·2 = 700 and the width 100·2, which gives X 500. The
        // top edge is 1560 - 20·2 = 1520, which gives Y 1420.
        AssertRect(new Rect(720 - 20 - 200, 1560 - 40 - 100, 200, 100), badge.WorldRect);

        // Stretched over the bottom half with margins through the offsets.
        var panel = NewRect("Panel", canvas.Node, Vector2.Zero, Vector2.Zero);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1, 0.5f);
        panel.offsetMin = new Vector2(10, 30);
        panel.offsetMax = new Vector2(-10, -5);
        // The expected x and y are put into the actual value, so this line compares the size: 360
        // - 10 - 10 = 340 wide and 780 / 2 - 30 - 5 = 355 high.
        AssertRect(new Rect(10, 30, 340, 355), panel.rect with { x = 10, y = 30 });
        AssertRect(new Rect(20, 60, 680, 710), panel.WorldRect);
        Assert.Equal(new Vector2(10, 30), panel.offsetMin);
        Assert.Equal(new Vector2(-10, -5), panel.offsetMax);

        // A child anchored at the panel's lower-left, pivot at its centre, scaled ×2 by its node.
        var icon = NewRect("Icon", panel.Node, new Vector2(50, 40), new Vector2(20, 10), anchor: Vector2.Zero);
        icon.Node.LocalScale = new Vector3(2, 2, 1);
        // The node scale makes the icon 40×20 units around its centre (50, 40), so its lower-left
        // is (30, 30) units from the panel's corner. At 2 pixels per unit that is (20 + 60, 60 +
        // 60) = (80, 120).
        AssertRect(new Rect(20 + 2 * (50 - 20), 60 + 2 * (40 - 10), 80, 40), icon.WorldRect);

        // The order is lower-left, upper-left, upper-right, lower-right.
        var corners = new Vector3[4];
        badge.GetWorldCorners(corners);
        Assert.Equal(new Vector3(500, 1420, 0), corners[0]);
        Assert.Equal(new Vector3(500, 1520, 0), corners[1]);
        Assert.Equal(new Vector3(700, 1520, 0), corners[2]);
        Assert.Equal(new Vector3(700, 1420, 0), corners[3]);
    }

    [Fact]
    public void RotationTurnsCornersAroundThePivot()
    {
        var canvas = NewCanvas();
        // With the pivot in the middle of the left edge, the unturned corners lie at (0, -10), (0,
        // 10), (100, 10) and (100, -10). A quarter turn maps (x, y) to (-y, x), so the first
        // becomes (10, 0).
        var r = NewRect("Turned", canvas.Node, Vector2.Zero, new Vector2(100, 20), pivot: new Vector2(0, 0.5f));
        r.Node.LocalRotation = MathX.Euler(0, 0, 90);
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Pivot at the screen centre (360, 780); a quarter turn takes local +x to screen +y.
        Assert.Equal(new Vector2(370, 780), Round(corners[0]));
        Assert.Equal(new Vector2(350, 780), Round(corners[1]));
        Assert.Equal(new Vector2(350, 880), Round(corners[2]));
        Assert.Equal(new Vector2(370, 880), Round(corners[3]));
        Assert.True(r.ContainsScreenPoint(new Vector2(360, 830)));
        // This point would be inside the unturned rectangle, which spans X 360 to 460, so the hit
        // test must follow the rotation.
        Assert.False(r.ContainsScreenPoint(new Vector2(410, 780)));
        // The world rectangle is the upright box around the turned corners, so width and height
        // swap.
        AssertRect(new Rect(350, 780, 20, 100), r.WorldRect);
    }

    /// <summary>
    /// Drops Z and removes the float error of the rotation, so that corners can be compared
    /// exactly.
    /// </summary>
    private static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Matching halfway blends the two ratios geometrically: √2 · √1 ≈ 1.414, not the average 1.5.
    /// Expand takes the smaller ratio and Shrink the larger, whatever the match value.
    /// </summary>
    public static TheoryData<CanvasScaler.ScreenMatchMode, float, float> ScalerCases => new()
    {
        // Reference 360×1560 on a 720×1560 screen: ×2 across, ×1 down.
        { CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f },
        { CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f },
        { CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, MathF.Sqrt(2f) },
        { CanvasScaler.ScreenMatchMode.Expand, 0f, 1f },
        { CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void ScalerMatchesReferenceResolution(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        var canvas = NewCanvas();
        canvas.Node.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(360, 1560);
            s.screenMatchMode = mode;
            s.matchWidthOrHeight = match;
        });
        Assert.Equal(expected, canvas.scaleFactor, 4);
        var full = NewRect("Full", canvas.Node, Vector2.Zero, Vector2.Zero);
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        // Whatever the factor, a fully stretched element must cover the same screen pixels.
        AssertRect(new Rect(0, 0, 720, 1560), full.WorldRect);
    }

    [Fact]
    public void CanvasFollowsScreenSize()
    {
        // The screen size is changed below and put back in the finally block, even when the
        // assertion throws.
        int w = Screen.Width, h = Screen.Height;
        try
        {
            var canvas = NewCanvas();
            var full = NewRect("Full", canvas.Node, Vector2.Zero, Vector2.Zero);
            full.anchorMin = Vector2.Zero;
            full.anchorMax = Vector2.One;
            Screen.Width = 1080;
            Screen.Height = 2340;
            AssertRect(new Rect(0, 0, 1080, 2340), full.WorldRect);
        }
        finally
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    /// <summary>
    /// With ratio 1 the controlling side is copied to the other. Fitting takes the parent's shorter
    /// side, 200, and enveloping its longer one, 400.
    /// </summary>
    public static TheoryData<AspectRatioFitter.AspectMode, Vector2> FitterCases => new()
    {
        // Parent 400×200, ratio 1 (square); the element starts 100×50.
        { AspectRatioFitter.AspectMode.WidthControlsHeight, new Vector2(100, 100) },
        { AspectRatioFitter.AspectMode.HeightControlsWidth, new Vector2(50, 50) },
        { AspectRatioFitter.AspectMode.FitInParent, new Vector2(200, 200) },
        { AspectRatioFitter.AspectMode.EnvelopeParent, new Vector2(400, 400) },
    };

    [Theory]
    [MemberData(nameof(FitterCases))]
    public void AspectRatioFitterModes(AspectRatioFitter.AspectMode mode, Vector2 size)
    {
        var canvas = NewCanvas();
        var parent = NewRect("Parent", canvas.Node, Vector2.Zero, new Vector2(400, 200));
        var child = NewRect("Child", parent.Node, Vector2.Zero, new Vector2(100, 50));
        child.Node.AddComponent<AspectRatioFitter>(f =>
        {
            f.aspectMode = mode;
            f.aspectRatio = 1f;
        });
        // No host step runs in this test, so the fitter's layout has to be forced before the size
        // is read.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(size, child.rect.size);
        if (mode is AspectRatioFitter.AspectMode.FitInParent or AspectRatioFitter.AspectMode.EnvelopeParent)
            Assert.Equal(parent.WorldRect.center, child.WorldRect.center);
    }
}
