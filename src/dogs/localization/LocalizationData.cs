using Kestrel.Platform;
using Kestrel.Platform.Services;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Localization;

/// <summary>The texts and pictures of one language, with the lookup maps built at run time.</summary>
public sealed class LocalizationData : Asset
{
    public SystemLanguage thisLanguage = SystemLanguage.English;
    public List<LocalizationStringData> stringData = new();
    public List<LocalizationSpriteData> spriteData = new();
    public Dictionary<string, string> stringDictionary = new(StringComparer.Ordinal);
    public Dictionary<string, Sprite?> spriteDictionary = new(StringComparer.Ordinal);

    /// <summary>Rebuilds both maps from the lists, in list order.</summary>
    public void InitLocalizationData()
    {
        stringDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in stringData) stringDictionary[entry.stringID] = entry.text ?? "";
        spriteDictionary = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var entry in spriteData) spriteDictionary[entry.stringID] = entry.sprite;
    }

    /// <summary>Appends an entry, or only fills the empty text and context of the entry with the same id.</summary>
    public void AddNewStringData(LocalizationStringData data)
    {
        if (StringDataExists(data.stringID, out var present))
        {
            present!.UpdateText(data.text ?? "");
            present.UpdateContext(data.context ?? "");
            return;
        }
        stringData.Add(new LocalizationStringData(data.stringID, data.text ?? "", data.context ?? ""));
    }

    /// <summary>Appends a picture entry, or only fills the missing picture and empty context of the one with the same id.</summary>
    public void AddNewSpriteData(LocalizationSpriteData data)
    {
        if (SpriteDataExists(data.stringID, out var present))
        {
            present!.UpdateSprite(data.sprite);
            present.UpdateContext(data.context ?? "");
            return;
        }
        spriteData.Add(new LocalizationSpriteData(data.stringID, data.sprite, data.context ?? ""));
    }

    public bool StringDataExists(string id, out LocalizationStringData? data)
    {
        data = stringData.Find(e => string.Equals(e.stringID, id, StringComparison.Ordinal));
        return data is not null;
    }

    public bool SpriteDataExists(string id, out LocalizationSpriteData? data)
    {
        data = spriteData.Find(e => string.Equals(e.stringID, id, StringComparison.Ordinal));
        return data is not null;
    }

    /// <summary>Gives every entry with an empty (not missing) note the note "EN_" + its text.</summary>
    public void ReplaceContextWithText()
    {
        foreach (var entry in stringData)
            if (entry.context is { Length: 0 }) entry.context = "EN_" + entry.text;
    }
}
