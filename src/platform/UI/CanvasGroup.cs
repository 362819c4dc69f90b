namespace Kestrel.Platform.UI;

/// <summary>
/// Opacity and input switches for a node and its descendants. Nested groups combine: alphas
/// multiply, and interactable and blocks-raycasts hold only when every enclosing group allows
/// them, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>Controls (buttons, scroll views) inside react to input.</summary>
    public bool interactable = true;
    /// <summary>Graphics inside catch pointer rays; when false, rays pass through to what lies behind.</summary>
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined effect of the enabled groups on a node and its ancestors.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) GetEffective(Node node)
    {
        float a = 1f;
        bool interact = true, blocks = true;
        for (var n = node; n is not null; n = n.Parent)
        {
            bool stop = false;
            // Indexed: this runs for every selectable every frame, and an interface enumerator is garbage.
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= Math.Clamp(g.alpha, 0f, 1f);
                interact &= g.interactable;
                blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return (a, interact, blocks);
    }
}
