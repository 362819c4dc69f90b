/*
 * Holds one picture entry whose update methods only fill gaps, so merging new data into a table
 * keeps what is already set.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Localization;

/// <summary>One picture of a language table.</summary>
public sealed class LocalizationSpriteData
{
    public string stringID = "";
    public Sprite? sprite;
    public string? context;

    public LocalizationSpriteData() { }

    public LocalizationSpriteData(string id, Sprite? content, string info)
    {
        stringID = id;
        sprite = content;
        context = info;
    }

    public void UpdateSprite(Sprite? newSprite)
    {
        if (sprite is null) sprite = newSprite;
    }

    public void UpdateContext(string newContext)
    {
        // An empty note counts as missing, just like null.
        if (string.IsNullOrEmpty(context)) context = newContext;
    }
}
