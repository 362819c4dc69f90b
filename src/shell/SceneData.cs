using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>Points content scenes at the main scene's AR session objects.</summary>
public sealed class SceneData : Component
{
    /// <summary>Holds the AR session and its input manager.</summary>
    public Node? arSession;

    /// <summary>Holds the tracking services; the AR camera is below it and "Trackables" is its child.</summary>
    public Node? arSessionOrigin;
}
