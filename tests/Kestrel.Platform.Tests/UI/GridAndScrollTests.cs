/*
 * Checks grid cell placement and scroll view movement against positions worked out by hand. The
 * grid tests build through GridWith, which forces a layout at once, and read the result with
 * TopLeftOf as distances right and down from the grid's corner. The scroll tests build through
 * NewScrollView, add an EventSystem, drag with Press, MoveTo and Release, and step the Host to
 * watch motion after release. Screen y points up, so content that moves up has a larger
 * anchoredPosition.Y and shows its lower parts.
 */
using System.Numerics;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Tests.UI;

public sealed class GridAndScrollTests : UiRig
{
    private static RectTransform GridWith(Node canvas, int children, Action<GridLayoutGroup> setup, out GridLayoutGroup grid)
    {
        // 400×300 grid with its top-left corner at the screen point (160, 930).
        var rt = NewRect("Grid", canvas, Vector2.Zero, new Vector2(400, 300));
        grid = rt.Node.AddComponent(setup);
        // The cells start at 1 × 1, so a size of 100 × 50 after the layout must come from the
        // grid's cellSize.
        for (int i = 0; i < children; i++) NewRect($"Cell{i}", rt.Node, Vector2.Zero, new Vector2(1, 1));
        Canvas.ForceUpdateCanvases();
        return rt;
    }

    /// <summary>
    /// The index counts inactive children too, as it addresses the node's children and not the
    /// grid's cells.
    /// </summary>
    private static Vector2 TopLeftOf(RectTransform grid, int child)
    {
        var r = grid.Node.GetChild(child).GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(r.xMin - 160, 930 - r.yMax); // right and down from the grid's top-left
    }

    /// <summary>
    /// Columns start at 20 and step by 100 + 10, giving 20, 130 and 240; rows start at 10 and step
    /// by 50 + 5, giving 10 and 65. UpperRight runs the columns from right to left. LowerLeft with
    /// a vertical axis fills each column from the bottom up, so the fifth child stands alone at the
    /// bottom of the third. Centring adds 60 / 2 to x and 185 / 2 to y, so the first cell moves to
    /// (50, 102.5).
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, TextAnchor, Vector2[]> GridCases => new()
    {
        // Three columns of 100×50 cells, spacing (10, 5), padding left 20 top 10, five children.
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
            new[] { new Vector2(20, 10), new Vector2(130, 10), new Vector2(240, 10), new Vector2(20, 65), new Vector2(130, 65) } },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
            new[] { new Vector2(240, 10), new Vector2(130, 10), new Vector2(20, 10), new Vector2(240, 65), new Vector2(130, 65) } },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft,
            new[] { new Vector2(20, 65), new Vector2(20, 10), new Vector2(130, 65), new Vector2(130, 10), new Vector2(240, 65) } },
        // Centred: the 320×105 block gets half the 60 × 185 left over beside the padding.
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter,
            new[] { new Vector2(50, 102.5f), new Vector2(160, 102.5f), new Vector2(270, 102.5f), new Vector2(50, 157.5f), new Vector2(160, 157.5f) } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void GridPlacesCellsFromTheStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor align, Vector2[] expected)
    {
        var canvas = NewCanvas();
        var grid = GridWith(canvas.Node, 5, g =>
        {
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 5);
            g.padding = new RectOffset(20, 0, 10, 0);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.startCorner = corner;
            g.startAxis = axis;
            g.childAlignment = align;
        }, out _);
        if (axis == GridLayoutGroup.Axis.Vertical)
        {
            // Fixed columns with a vertical start axis: two rows per column.
            grid.GetComponent<GridLayoutGroup>()!.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            grid.GetComponent<GridLayoutGroup>()!.constraintCount = 2;
            // GridWith has already laid the cells out with three fixed columns, so the new
            // constraint needs another pass before positions are read.
            Canvas.ForceUpdateCanvases();
        }
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], TopLeftOf(grid, i));
        Assert.Equal(new Vector2(100, 50), grid.Node.GetChild(0).GetComponent<RectTransform>()!.rect.size);
    }

    [Fact]
    public void FlexibleGridFitsAsManyColumnsAsTheWidthAllowsAndSkipsInactiveChildren()
    {
        var canvas = NewCanvas();
        var grid = GridWith(canvas.Node, 4, g =>
        {
            g.cellSize = new Vector2(120, 40);
            // The last column has no spacing after it, so three cells and two gaps take 360 + 40 =
            // 400 and just fit the width.
            g.spacing = new Vector2(20, 0);
        }, out _);
        // (400 + 20) / 140 = 3 columns.
        Assert.Equal(new Vector2(280, 0), TopLeftOf(grid, 2));
        Assert.Equal(new Vector2(0, 40), TopLeftOf(grid, 3));
        grid.Node.GetChild(1).SetActive(false);
        Canvas.ForceUpdateCanvases();
        // The inactive child's cell is not kept free: the two after it each move back one place,
        // from (280, 0) to (140, 0) and from (0, 40) to (280, 0).
        Assert.Equal(new Vector2(140, 0), TopLeftOf(grid, 2));
        Assert.Equal(new Vector2(280, 0), TopLeftOf(grid, 3));
    }

    private ScrollRect NewScrollView(Node canvas, out RectTransform content)
    {
        // A 200×200 view in the screen centre over content 200×600 pinned to its top.
        var view = NewRect("View", canvas, Vector2.Zero, new Vector2(200, 200));
        view.Node.AddComponent<Image>();
        var scroll = view.Node.AddComponent<ScrollRect>(s => s.horizontal = false);
        // Anchor and pivot at the top centre make anchoredPosition.Y the distance scrolled: 0
        // shows the top and 600 − 200 = 400 the bottom.
        content = NewRect("Content", view.Node, Vector2.Zero, new Vector2(200, 600), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        scroll.content = content;
        return scroll;
    }

    [Fact]
    public void ScrollViewDragsContentAndReportsTheNormalisedPosition()
    {
        new Node("EventSystem").AddComponent<EventSystem>();
        var scroll = NewScrollView(NewCanvas().Node, out var content);
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        Host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4); // at the top

        // The normalised position runs against Y: it is 1 − Y / 400, so 1 at the top and 0 at the
        // bottom.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
        Assert.Contains(changes, c => MathF.Abs(c.Y - 0.5f) < 1e-4f);

        // Drag 100 px down: content follows the finger, x stays (horizontal scrolling is off).
        scroll.inertia = false;
        var start = new Vector2(360, 780);
        Press(start);
        MoveTo(start + new Vector2(30, -20));
        MoveTo(start + new Vector2(30, -100));
        Release(start + new Vector2(30, -100));
        // The content was at 200 and follows the full 100 from the press point, not just the 80
        // after the first move. With inertia off it stays where the finger let go, so the value is
        // exact.
        Assert.Equal(100f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, content.anchoredPosition.X, 3);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentSpringsBackAndInertiaCarriesOn()
    {
        new Node("EventSystem").AddComponent<EventSystem>();
        var scroll = NewScrollView(NewCanvas().Node, out var content);
        Host.Step();
        var start = new Vector2(360, 780);

        // Pull down past the top: the content follows less than the finger, then returns.
        Press(start);
        MoveTo(start + new Vector2(0, -20));
        MoveTo(start + new Vector2(0, -120));
        float pulled = content.anchoredPosition.Y;
        // A rigid drag would give −120; the range rules that out, as well as content that does not
        // move.
        Assert.InRange(pulled, -100f, -1f);
        Release(start + new Vector2(0, -120));
        Host.StepSeconds(2);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // A quick upward flick keeps moving after release and slows down.
        Press(start);
        MoveTo(start + new Vector2(0, 20));
        MoveTo(start + new Vector2(0, 60));
        Release(start + new Vector2(0, 60));
        float atRelease = content.anchoredPosition.Y;
        Host.Step();
        float v1 = content.anchoredPosition.Y - atRelease;
        Host.Step();
        // Subtracting v1 leaves the distance of the second step alone, so v2 < v1 shows the flick
        // slowing down.
        float v2 = content.anchoredPosition.Y - atRelease - v1;
        Assert.True(v1 > 0 && v2 > 0 && v2 < v1, $"moved {v1} then {v2}");
        Host.StepSeconds(5);
        // After five seconds the content must lie within its 0…400 range, give or take the 0.5 at
        // the end, and have come to a full stop.
        Assert.InRange(content.anchoredPosition.Y, 0f, 400f + 0.5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }
}
