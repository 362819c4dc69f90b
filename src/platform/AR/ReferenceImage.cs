using System.Numerics;

namespace Kestrel.Platform.AR;

/// <summary>An image the tracker looks for: its name, its picture and its physical size in metres.</summary>
public sealed class ReferenceImage
{
    public string name = "";
    public Vector2 size;
    public Guid guid = Guid.NewGuid();

    /// <summary>The picture itself, where the library has it (previews, debug views).</summary>
    public Rendering.Texture2D? texture;

    public override string ToString() => name;
}
