/*
 * Walks the node trees of the live root canvases in two separate passes. UpdateLayout runs the
 * layout controllers, which set rectangles; Collect then computes each node's layout from those
 * rectangles and appends an entry per enabled graphic, with the opacity, raycast state and clip
 * gathered on the way down. Run UpdateLayout first in a frame, or the entries carry stale
 * positions. Both passes borrow a sorted list of roots from a per-thread pool and give it back
 * even when the walk throws.
 */
namespace Kestrel.Platform.UI;

/// <summary>Walks the active canvases in drawing order: layout first, then the graphics with their inherited state.</summary>
internal static class CanvasTraversal
{
    /// <summary>Lists kept for <see cref="RootCanvases"/>, so the walks that run every frame make no garbage.</summary>
    [ThreadStatic] private static Stack<List<Canvas>>? _spareLists;

    /// <summary>Root canvases in drawing order: camera canvases (by camera depth), then overlays; each by sorting order.</summary>
    private static void FillRootCanvases(List<Canvas> list)
    {
        var live = LiveSet<Canvas>.Current.Items;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is { IsAlive: true, IsActiveAndEnabled: true, isRootCanvas: true } c) list.Add(c);
        // Insertion sort is stable: equal keys keep the order in which the canvases came alive.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            // With sorting orders 0, 5, 5 placed and 2 in hand, both fives shift right and 2 lands
            // at index 1.
            for (; j >= 0 && DrawsAfter(list[j], c); j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// Strict on the last key as well: a full tie returns false, which is what keeps the sort
    /// stable. Two overlays both get depth 0, so sorting order decides between them.
    /// </summary>
    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        int overlayA = a.EffectiveCamera is null ? 1 : 0, overlayB = b.EffectiveCamera is null ? 1 : 0;
        if (overlayA != overlayB) return overlayA > overlayB;
        float depthA = a.EffectiveCamera?.depth ?? 0f, depthB = b.EffectiveCamera?.depth ?? 0f;
        if (depthA != depthB) return depthA > depthB;
        return a.sortingOrder > b.sortingOrder;
    }

    /// <summary>
    /// The caller owns the list until it passes it to ReturnRoots. A walk started inside another
    /// one pops or creates a different list, so neither disturbs the other.
    /// </summary>
    private static List<Canvas> RentRoots()
    {
        var list = _spareLists is { Count: > 0 } spare ? spare.Pop() : new List<Canvas>();
        FillRootCanvases(list);
        return list;
    }

    private static void ReturnRoots(List<Canvas> list)
    {
        // Cleared before pooling because FillRootCanvases only appends, and so that the pool keeps
        // no canvas referenced.
        list.Clear();
        (_spareLists ??= new()).Push(list);
    }

    /// <summary>Runs the layout controllers top-down, so parents are sized before their children read them.</summary>
    public static void UpdateLayout()
    {
        var roots = RentRoots();
        try
        {
            foreach (var canvas in roots) LayoutNode(canvas.Node);
        }
        finally
        {
            ReturnRoots(roots);
        }
    }

    private static void LayoutNode(Node node)
    {
        // An inactive node ends the descent, so checking ActiveSelf alone covers its whole
        // subtree.
        if (!node.ActiveSelf || !node.IsAlive) return;
        var comps = node.Components;
        // Fitters size the node itself; layout groups then place its children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || !comps[i].IsActiveAndEnabled) continue;
                // Pass 0 lets only AspectRatioFitter through, pass 1 only the other controllers.
                if ((pass == 0) != (lc is AspectRatioFitter)) continue;
                // Caught per controller, so one failure is logged and the remaining layout still
                // runs.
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
        var roots = RentRoots();
        try
        {
            foreach (var canvas in roots)
            {
                var rt = RectTransform.Ensure(canvas.Node);
                var layout = canvas.ComputeRootLayout(rt);
                // Groups above the canvas still count.
                var (alpha, _, blocks) = canvas.Node.Parent is { } p ? CanvasGroup.GetEffective(p) : (1f, true, true);
                // The starting state comes from the parent because Visit applies the canvas node's
                // own groups; counting them here too would turn an alpha of 0.5 into 0.25.
                Visit(canvas.Node, canvas, layout, alpha, blocks, false, default, entries, isRoot: true);
            }
        }
        finally
        {
            ReturnRoots(roots);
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
        // Kept apart from the inherited clip until this node's graphics are recorded, so a mask
        // limits only descendants.
        bool ownClip = false;
        Rect ownClipRect = default;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    // Under an inherited 0.5, a group at 0.8 gives 0.4, or 0.8 when it ignores its
                    // parents.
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

        // A second loop, because a group or mask may follow the graphic in the component list and
        // must already be counted.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
                entries.Add(new GraphicEntry(gr, canvas, layout, alpha, blocks, clipped, clip, !hideOwnGraphic));
        }

        if (ownClip)
        {
            // Until a mask is met, clip is just the default rectangle, so the first mask replaces
            // it and deeper ones intersect.
            clip = clipped ? Rect.Intersect(clip, ownClipRect) : ownClipRect;
            clipped = true;
        }
        // Children come after their parent's graphics and so draw over them; state is passed by
        // value, so siblings do not affect each other.
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, layout, alpha, blocks, clipped, clip, entries, false);
    }
}
