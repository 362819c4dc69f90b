using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Authoring geometry kept only when <see cref="showPreview"/> is set.</summary>
public sealed class DebugVisual : Component
{
    public bool showPreview;

    protected override void Awake()
    {
        if (!showPreview) AuthoringGeometry.Remove(Node);
    }
}
