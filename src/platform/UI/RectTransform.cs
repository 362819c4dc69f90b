using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>
/// The rectangle of a UI node inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle; the anchored position places the pivot relative to the anchor reference
/// point; the size delta is what the rectangle adds to the anchors' span. The node's local
/// scale and rotation apply around the pivot; its local position is not used.
/// Units are canvas units: screen pixels divided by the canvas' scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The node's rectangle, adding one when the node has none.</summary>
    public static RectTransform Ensure(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle this one is laid out in: the parent node's, when it has one.</summary>
    public RectTransform? parentRect
    {
        get
        {
            if (IsCanvasRoot) return null;
            return Node.Parent?.GetComponent<RectTransform>();
        }
    }

    /// <summary>The local rectangle, relative to the pivot, in canvas units.</summary>
    public Rect rect => ComputeLayout().Local;

    /// <summary>Screen-space bounds of the rectangle in phone pixels (bottom-left origin).</summary>
    public Rect WorldRect => ComputeLayout().ToScreenRect(rect);

    /// <summary>Corners in phone pixels: bottom-left, top-left, top-right, bottom-right (z = 0).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var layout = ComputeLayout();
        var r = layout.Local;
        corners[0] = new Vector3(layout.ToScreenPoint(new Vector2(r.xMin, r.yMin)), 0);
        corners[1] = new Vector3(layout.ToScreenPoint(new Vector2(r.xMin, r.yMax)), 0);
        corners[2] = new Vector3(layout.ToScreenPoint(new Vector2(r.xMax, r.yMax)), 0);
        corners[3] = new Vector3(layout.ToScreenPoint(new Vector2(r.xMax, r.yMin)), 0);
    }

    /// <summary>Corners of <see cref="rect"/> in local units, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentSize();
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
    }

    /// <summary>Anchors the rectangle to one parent edge at an inset, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromMax = edge is Edge.Top or Edge.Right;
        float anchor = fromMax ? 1f : 0f;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = fromMax ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = fromMax ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
    }

    /// <summary>Screen point (phone pixels) to a point in this rectangle's local space; false when degenerate.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint) => ComputeLayout().ToLocalPoint(screenPoint, out localPoint);

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && rect.Contains(local);

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>A root canvas drives its own rectangle to cover the screen.</summary>
    internal bool IsCanvasRoot
    {
        get
        {
            var canvas = Node.GetComponent<Canvas>();
            return canvas is not null && canvas.isRootCanvas;
        }
    }

    private Vector2 ParentSize()
    {
        var p = parentRect;
        return p is null ? Vector2.Zero : p.rect.size;
    }

    /// <summary>Walks up to the root of the rectangle tree and back down.</summary>
    internal RectLayout ComputeLayout()
    {
        if (node is null) return new RectLayout(new Rect(-pivot * sizeDelta, sizeDelta), Matrix4x4.Identity);
        var canvas = Node.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas) return canvas.ComputeRootLayout(this);
        var parent = Node.Parent?.GetComponent<RectTransform>();
        if (parent is null)
        {
            // Not inside a canvas: the rectangle stands alone, its pivot at the anchored position.
            var size = sizeDelta;
            return new RectLayout(new Rect(-pivot * size, size), LocalMatrix(anchoredPosition));
        }
        return ComputeLayout(parent.ComputeLayout());
    }

    /// <summary>This rectangle inside a parent whose layout is known.</summary>
    internal RectLayout ComputeLayout(in RectLayout parent)
    {
        var pr = parent.Local;
        var size = pr.size * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = pr.min + pr.size * (anchorMin + (anchorMax - anchorMin) * pivot);
        var local = new Rect(-pivot * size, size);
        return new RectLayout(local, LocalMatrix(anchorRef + anchoredPosition) * parent.ToScreen);
    }

    private Matrix4x4 LocalMatrix(Vector2 pivotPosition)
    {
        var n = Node;
        var scale = n.LocalScale;
        var m = Matrix4x4.CreateScale(scale.X, scale.Y, 1f);
        if (n.LocalRotation != Quaternion.Identity) m *= Matrix4x4.CreateFromQuaternion(n.LocalRotation);
        m.M41 = 0;
        m.M42 = 0;
        m.M43 = 0;
        return m * Matrix4x4.CreateTranslation(pivotPosition.X, pivotPosition.Y, 0);
    }
}
