using Kestrel.Platform;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Where the style tile's picture of an item is taken from, for items that the usual view (the
/// front, a little from the side) does not show: bat wings spread behind the pumpkin.
/// </summary>
public sealed class StyleTileView : Component
{
    /// <summary>Degrees round from the front, towards the pumpkin's right.</summary>
    public float yaw = 28f;
    /// <summary>Degrees looking down.</summary>
    public float pitch = 16f;
}
