namespace Kestrel.Platform.UI;

/// <summary>A component that sets rectangles (its own or its children's) in the layout pass, before drawing and pointer events.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}
