/*
 * Switches the registered texts and pictures of a scene to one language. At run time Start indexes
 * the tables by language and then makes a LanguageDetector, whose constructor calls back into
 * ChangedUsedLanguage; that picks a table, or the default one, and pushes its maps to the scene
 * elements. SetupStringLocalization is the separate authoring path: it fills the element arrays
 * and edits the tables' lists, which Start later turns into maps.
 */
using Kestrel.Platform;
using Kestrel.Platform.Services;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Localization;

/// <summary>
/// Holds one table per language, shows the phone's language (or the default one) on every
/// registered text and picture, and offers the authoring step that gathers the scene's texts
/// into the tables and drops the entries nothing uses.
/// </summary>
public sealed class LocalizationManager : Component
{
    public SystemLanguage defaultLanguage = SystemLanguage.English;
    public LocalizationData[] localizationData = Array.Empty<LocalizationData>();
    public TextLocalization[] sceneLocalizations = Array.Empty<TextLocalization>();
    public SpriteLocalization[] sceneSpriteLocalizations = Array.Empty<SpriteLocalization>();

    /// <summary>How the phone's language is read; the platform's by default.</summary>
    public Func<SystemLanguage>? readSystemLanguage;

    [RuntimeState] public LanguageDetector? languageDetector;
    [RuntimeState] public Dictionary<SystemLanguage, LocalizationData> localizationDictionary = new();
    /// <summary>
    /// Language of the table last shown, not the one asked for; null until a first table is shown,
    /// so that one always goes through.
    /// </summary>
    [RuntimeState] public SystemLanguage? displayedLanguage;
    [RuntimeState] public List<string> unusedIds = new();

    protected override void Start()
    {
        localizationDictionary.Clear();
        foreach (var table in localizationData)
        {
            table.InitLocalizationData();
            // With two tables for one language, the later one in the array wins.
            localizationDictionary[table.thisLanguage] = table;
        }
        if (!localizationDictionary.ContainsKey(defaultLanguage)) LogError("Start", "default language doesn't exist");
        // Comes last because the constructor calls ChangedUsedLanguage before it returns: the
        // dictionary must be filled by then, and languageDetector is not yet assigned during that
        // call.
        languageDetector = new LanguageDetector(ChangedUsedLanguage, readSystemLanguage);
    }

    public void ChangedUsedLanguage(SystemLanguage newLanguage)
    {
        var table = GetLanguageData(newLanguage);
        if (table is null) return;
        // Compares the resolved table, so a switch between two languages without tables, both
        // falling back to English, does not refresh the elements twice.
        if (displayedLanguage == table.thisLanguage) return;
        displayedLanguage = table.thisLanguage;
        Log.Info($"LocalizationManager: showing {table.thisLanguage} (system language {newLanguage})");
        UpdateSceneLocalizations(table.stringDictionary);
        UpdateSceneSpriteLocalizations(table.spriteDictionary);
    }

    private LocalizationData? GetLanguageData(SystemLanguage language)
    {
        if (localizationDictionary.TryGetValue(language, out var table)) return table;
        LogError("ChangedUsedLanguage", language + " doesn't exist");
        // Falls back one level at most: with default English, missing French asks again for
        // English, and missing English gives null instead of recursing forever.
        return language == defaultLanguage ? null : GetLanguageData(defaultLanguage);
    }

    private void UpdateSceneLocalizations(Dictionary<string, string> texts)
    {
        foreach (var element in sceneLocalizations)
        {
            if (element is null || !element.IsAlive) continue;
            if (texts.TryGetValue(element.data.stringID, out var text)) element.UpdateString(text);
            else LogError("UpdateSceneLocalizations", element.data.stringID + " doesn't exist");
        }
    }

    private void UpdateSceneSpriteLocalizations(Dictionary<string, Sprite?> sprites)
    {
        foreach (var element in sceneSpriteLocalizations)
        {
            if (element is null || !element.IsAlive) continue;
            if (sprites.TryGetValue(element.data.stringID, out var sprite)) element.UpdateSprite(sprite);
            else LogError("UpdateSceneSpriteLocalizations", element.data.stringID + " doesn't exist");
        }
    }

    /// <summary>
    /// Authoring: registers every text and picture element on an active node of the loaded
    /// scenes, adds their texts to every table and removes the table entries no element uses.
    /// </summary>
    public void SetupStringLocalization()
    {
        var scenes = Engine.Current.Scenes;
        sceneLocalizations = scenes.FindAll<TextLocalization>().ToArray();
        sceneSpriteLocalizations = scenes.FindAll<SpriteLocalization>().ToArray();

        foreach (var element in sceneLocalizations)
        {
            var data = element.ExtractStringData();
            // Existing translations stay, since a table only fills the empty fields of an id it
            // already has.
            foreach (var table in localizationData) table.AddNewStringData(data);
        }

        // Gathered from texts only; pictures are registered above, but their table entries are
        // left alone.
        var used = new HashSet<string>(sceneLocalizations.Select(e => e.data.stringID), StringComparer.Ordinal);
        unusedIds.Clear();
        foreach (var table in localizationData)
        {
            var seenInTable = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in table.stringData)
                if (!used.Contains(entry.stringID) && seenInTable.Add(entry.stringID)) unusedIds.Add(entry.stringID);
        }
        foreach (var id in unusedIds)
            foreach (var table in localizationData)
            {
                int at = table.stringData.FindIndex(e => string.Equals(e.stringID, id, StringComparison.Ordinal));
                // An unused id held by three tables is listed three times, so later passes can
                // find it already gone and get -1.
                if (at >= 0) table.stringData.RemoveAt(at);
            }
        unusedIds.Clear();
    }

    private static void LogError(string label, string message) => Log.Error($"LocalizationManager::{label}:ERROR: {message}");
}
