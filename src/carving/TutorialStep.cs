using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving;

/// <summary>One tutorial card: the picture behind it and the node holding its text.</summary>
public sealed record TutorialStep
{
    public Sprite? illustration;
    public Node? description;
}
