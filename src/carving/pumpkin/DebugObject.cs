using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Marks authoring geometry: at run time every mesh renderer below it goes, with its mesh filter.</summary>
public sealed class DebugObject : Component
{
    protected override void Awake() => AuthoringGeometry.Remove(Node);
}
