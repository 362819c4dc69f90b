/*
 * Ties an image element to a table entry; LocalizationManager calls UpdateSprite with the picture
 * of the language to show.
 */
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Localization;

/// <summary>Registers an image element for a translated picture under its <see cref="data"/>'s id.</summary>
public sealed class SpriteLocalization : Component
{
    public Image? ThisImage;
    public LocalizationSpriteData data = new();

    /// <summary>
    /// Looked up on first use, so it also works before Awake has run.
    /// </summary>
    public Image? thisImage => ThisImage ??= GetComponent<Image>();

    protected override void Awake() => ThisImage = GetComponent<Image>();

    public void UpdateSprite(Sprite? newSprite)
    {
        if (thisImage is { } i) i.sprite = newSprite;
    }

    public LocalizationSpriteData ExtractSpriteData()
    {
        // Fills the element's own entry, which the caller then shares.
        if (data.sprite is null && thisImage is { } i) data.sprite = i.sprite;
        return data;
    }
}
