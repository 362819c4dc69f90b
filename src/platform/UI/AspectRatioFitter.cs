namespace Kestrel.Platform.UI;

/// <summary>Sizes its rectangle to an aspect ratio (width ÷ height), in the layout pass.</summary>
public sealed class AspectRatioFitter : Component, ILayoutController
{
    public enum AspectMode
    {
        None = 0,
        /// <summary>The height follows the width.</summary>
        WidthControlsHeight = 1,
        /// <summary>The width follows the height.</summary>
        HeightControlsWidth = 2,
        /// <summary>As large as fits inside the parent.</summary>
        FitInParent = 3,
        /// <summary>As small as covers the parent.</summary>
        EnvelopeParent = 4,
    }

    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1f;

    protected override void Awake() => RectTransform.Ensure(Node);

    public void ApplyLayout()
    {
        if (aspectRatio <= 0 || !float.IsFinite(aspectRatio)) return;
        var rt = RectTransform.Ensure(Node);
        var r = rt.rect;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, r.width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, r.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.parentRect;
                if (parent is null) return;
                var ps = parent.rect.size;
                if (ps.X <= 0 || ps.Y <= 0) return;
                bool widthLimits = ps.X / ps.Y < aspectRatio;
                if (aspectMode == AspectMode.EnvelopeParent) widthLimits = !widthLimits;
                var size = widthLimits ? new System.Numerics.Vector2(ps.X, ps.X / aspectRatio) : new System.Numerics.Vector2(ps.Y * aspectRatio, ps.Y);
                // Stretched anchors with the pivot centred in the parent, so the size delta is the difference.
                rt.anchorMin = System.Numerics.Vector2.Zero;
                rt.anchorMax = System.Numerics.Vector2.One;
                rt.anchoredPosition = System.Numerics.Vector2.Zero;
                rt.sizeDelta = size - ps;
                break;
            }
        }
    }
}
