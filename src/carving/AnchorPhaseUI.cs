using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>The anchoring prompt: the guide text that asks the user to point the camera at the box.</summary>
public sealed class AnchorPhaseUI : Component
{
    public Node? anchoringGuideTextUI;

    public void SetVisibilityGuideText(bool isVisible) => anchoringGuideTextUI?.SetActive(isVisible);
}
