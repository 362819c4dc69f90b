using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>
/// Places the active child rectangles in a grid of equal cells, in child order, from a start
/// corner along a start axis, inside the padding; the block of cells is aligned by
/// <see cref="childAlignment"/>. Children are anchored to the top-left corner and sized to a cell.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutController
{
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    public RectOffset padding = new();
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    protected override void Awake() => RectTransform.Ensure(Node);

    /// <summary>The child rectangles the grid places: active, in child order.</summary>
    public List<RectTransform> GetLayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Node.Children)
            if (child.IsAlive && child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    public void ApplyLayout()
    {
        var children = GetLayoutChildren();
        if (children.Count == 0) return;
        var size = RectTransform.Ensure(Node).rect.size;
        int n = children.Count;

        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            cellsY = (n + cellsX - 1) / cellsX;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            cellsX = (n + cellsY - 1) / cellsY;
        }
        else
        {
            cellsX = FitCount(size.X - padding.horizontal, cellSize.X, spacing.X);
            cellsY = FitCount(size.Y - padding.vertical, cellSize.Y, spacing.Y);
        }

        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMainAxis - 1) / perMainAxis);
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMainAxis - 1) / perMainAxis);
        }

        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        float startX = StartOffset(0, required.X, size.X);
        float startY = StartOffset(1, required.Y, size.Y);

        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            Place(children[i], startX + (cellSize.X + spacing.X) * px, startY + (cellSize.Y + spacing.Y) * py);
        }
    }

    private static int FitCount(float available, float cell, float space) =>
        cell + space <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((available + space + 0.001f) / (cell + space)));

    /// <summary>Distance of the cell block from the left (axis 0) or top (axis 1) edge.</summary>
    private float StartOffset(int axis, float requiredWithoutPadding, float available)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float surplus = available - required;
        float alignment = axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;
        return (axis == 0 ? padding.left : padding.top) + surplus * alignment;
    }

    /// <summary>Puts a child's cell with its top-left corner at (x, y) measured right and down from the grid's top-left.</summary>
    private void Place(RectTransform child, float x, float y)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = cellSize;
        child.anchoredPosition = new Vector2(x + cellSize.X * child.pivot.X, -y - cellSize.Y * (1f - child.pivot.Y));
    }
}
