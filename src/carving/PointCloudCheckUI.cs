using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving;

/// <summary>The prompt shown while the room around the box is being mapped.</summary>
public sealed class PointCloudCheckUI : Component
{
    public Text? promptText;

    public void SetPromptText(string text)
    {
        if (promptText is not null) promptText.text = text;
    }
}
