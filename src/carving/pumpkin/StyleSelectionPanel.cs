using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Pumpkin;

/// <summary>The style buttons of one tab, in a vertical scroll view.</summary>
public sealed class StyleSelectionPanel : Component
{
    public Node? panelContent;
    public Image? background;
    public ScrollRect? scrollRect;

    public void SetVisibility(bool isActive)
    {
        panelContent?.SetActive(isActive);
        if (background is not null) background.Enabled = isActive;
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
    }
}
