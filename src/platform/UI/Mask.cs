namespace Kestrel.Platform.UI;

/// <summary>
/// Clips the node's descendants to the node's rectangle. The clip is the rectangle's screen
/// bounds, not the shape of the mask graphic's sprite.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own node is drawn as well.</summary>
    public bool showMaskGraphic = true;

    protected override void Awake() => RectTransform.Ensure(Node);
}
