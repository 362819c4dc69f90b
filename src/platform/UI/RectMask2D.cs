namespace Kestrel.Platform.UI;

/// <summary>Clips the node's descendants (drawing and pointer rays) to the node's screen rectangle.</summary>
public sealed class RectMask2D : Component
{
    protected override void Awake() => RectTransform.Ensure(Node);
}
