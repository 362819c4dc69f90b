using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// The picture of one style tile: <see cref="StyleTileStudio"/> renders the item into
/// <see cref="picture"/>, then shows this node in place of the tile's colour swatch.
/// </summary>
public sealed class StyleTilePicture : Component
{
    public CustomizationType customizationType;
    /// <summary>The style the tile chooses (its position in the catalogue).</summary>
    public int styleIndex;
    public Image? picture;
    /// <summary>The colour disc the tile shows until its picture is rendered.</summary>
    public Node? swatch;

    /// <summary>Shows the rendered picture in place of the swatch.</summary>
    public void Show(Kestrel.Platform.Rendering.Sprite sprite)
    {
        if (picture is null) return;
        picture.sprite = sprite;
        Node.SetActive(true);
        swatch?.SetActive(false);
    }
}
