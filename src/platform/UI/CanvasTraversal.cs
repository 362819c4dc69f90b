namespace Kestrel.Platform.UI;

/// <summary>Walks the active canvases in drawing order: layout first, then the graphics with their inherited state.</summary>
internal static class CanvasTraversal
{
    /// <summary>Root canvases in drawing order: camera canvases (by camera depth), then overlays; each by sorting order.</summary>
    public static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in LiveSet<Canvas>.Current.Items)
            if (c.IsAlive && c.IsActiveAndEnabled && c.isRootCanvas) list.Add(c);
        // OrderBy is stable: equal keys keep the order in which the canvases came alive.
        return list
            .OrderBy(c => c.EffectiveCamera is null ? 1 : 0)
            .ThenBy(c => c.EffectiveCamera?.depth ?? 0f)
            .ThenBy(c => c.sortingOrder)
            .ToList();
    }

    /// <summary>Runs the layout controllers top-down, so parents are sized before their children read them.</summary>
    public static void UpdateLayout()
    {
        foreach (var canvas in RootCanvases()) LayoutNode(canvas.Node);
    }

    private static void LayoutNode(Node node)
    {
        if (!node.ActiveSelf || !node.IsAlive) return;
        var comps = node.Components;
        // Fitters size the node itself; layout groups then place its children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || !comps[i].IsActiveAndEnabled) continue;
                if ((pass == 0) != (lc is AspectRatioFitter)) continue;
                try
                {
                    lc.ApplyLayout();
                }
                catch (Exception e)
                {
                    Log.Error($"{comps[i].GetType().Name}::ERROR: layout of '{node.Name}' failed: {e.Message}");
                }
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i]);
    }

    /// <summary>Every live graphic of the active canvases in drawing order.</summary>
    public static void Collect(List<GraphicEntry> entries)
    {
        foreach (var canvas in RootCanvases())
        {
            var rt = RectTransform.Ensure(canvas.Node);
            var layout = canvas.ComputeRootLayout(rt);
            // Groups above the canvas still count.
            var (alpha, _, blocks) = canvas.Node.Parent is { } p ? CanvasGroup.GetEffective(p) : (1f, true, true);
            Visit(canvas.Node, canvas, layout, alpha, blocks, false, default, entries, isRoot: true);
        }
    }

    private static void Visit(Node node, Canvas canvas, RectLayout parentLayout, float alpha, bool blocks,
        bool clipped, Rect clip, List<GraphicEntry> entries, bool isRoot)
    {
        if (!node.ActiveSelf || !node.IsAlive) return;
        var layout = parentLayout;
        if (!isRoot && node.GetComponent<RectTransform>() is { } rt) layout = rt.ComputeLayout(parentLayout);

        var comps = node.Components;
        bool hideOwnGraphic = false;
        bool ownClip = false;
        Rect ownClipRect = default;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha = g.ignoreParentGroups ? Math.Clamp(g.alpha, 0f, 1f) : alpha * Math.Clamp(g.alpha, 0f, 1f);
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D:
                    ownClip = true;
                    ownClipRect = layout.ToScreenRect(layout.Local);
                    break;
                case Mask m:
                    ownClip = true;
                    ownClipRect = layout.ToScreenRect(layout.Local);
                    hideOwnGraphic |= !m.showMaskGraphic;
                    break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
                entries.Add(new GraphicEntry(gr, canvas, layout, alpha, blocks, clipped, clip, !hideOwnGraphic));
        }

        if (ownClip)
        {
            clip = clipped ? Rect.Intersect(clip, ownClipRect) : ownClipRect;
            clipped = true;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, layout, alpha, blocks, clipped, clip, entries, false);
    }
}
