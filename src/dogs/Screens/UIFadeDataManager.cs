using Kestrel.Platform;

namespace Kestrel.Dogs.Screens;

/// <summary>The scene's shared fade timing.</summary>
public sealed class UIFadeDataManager : Component
{
    public FadeData? sceneFadeData;
}
