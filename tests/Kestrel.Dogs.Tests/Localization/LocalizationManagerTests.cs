/*
 * Checks how a LocalizationManager picks a language table and puts its strings and sprites into
 * scene elements, and how tables are maintained at authoring time. Private helpers build tables,
 * text elements and a manager inside a headless host. The usual path is to create the elements,
 * add the manager, step the host so that it applies a language, then read the texts and the log.
 * xUnit makes a new instance of the class for each case, so host and log start afresh. The last
 * three tests differ: two call the authoring methods without a step, and one runs a host of its
 * own.
 */
using Kestrel.Dogs.Localization;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The scene is loaded before a test makes its nodes, and its setup callback stays empty
    /// because each test builds what it needs.
    /// </summary>
    public LocalizationManagerTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows are added in the order given, and tests that read them by index or as a list rely on
    /// that. Nothing here looks for duplicates, so repeating an id would give two rows.
    /// </summary>
    private static LocalizationData Table(SystemLanguage language, params (string Id, string Text)[] entries)
    {
        var table = new LocalizationData { thisLanguage = language };
        foreach (var (id, text) in entries) table.stringData.Add(new LocalizationStringData(id, text, ""));
        return table;
    }

    /// <summary>
    /// The authored string goes only into the Text component, while the localization data gets just
    /// the id. A test that still finds the authored string afterwards therefore knows that no
    /// translation was written over it.
    /// </summary>
    private TextLocalization Element(string id, string authored, Node? parent = null)
    {
        var node = new Node("Text " + id, parent);
        // Text goes onto the node first, so it is already there when TextLocalization is added
        // beside it.
        node.AddComponent<Text>(t => t.text = authored);
        return node.AddComponent<TextLocalization>(l => l.data = new LocalizationStringData(id, "", ""));
    }

    /// <summary>
    /// Returns a manager that has already had its chance to apply a language. The phone's language
    /// is injected through readSystemLanguage, so the result doesn't depend on the host or on the
    /// machine running the tests.
    /// </summary>
    private LocalizationManager Manager(SystemLanguage phone, SystemLanguage defaultLanguage, LocalizationData[] tables, params TextLocalization[] elements)
    {
        var manager = new Node("Localization").AddComponent<LocalizationManager>(m =>
        {
            m.defaultLanguage = defaultLanguage;
            m.localizationData = tables;
            m.sceneLocalizations = elements;
            m.readSystemLanguage = () => phone;
        });
        // Callers read texts and log lines as soon as this returns, so the step that lets the
        // manager start belongs in here.
        _host.Step();
        return manager;
    }

    /// <summary>
    /// Keeps only lines that carry the manager's own prefix, in the order logged, so tests can
    /// compare the whole list without being upset by other output of the host.
    /// </summary>
    private List<string> Errors() => _host.LogSink.Lines.Where(l => l.Contains("LocalizationManager::")).ToList();

    /// <summary>
    /// Builds new tables on each call, so a test that alters one can't affect another. Both hold
    /// the same ids, which means a lookup by id succeeds whichever of the two languages is chosen.
    /// </summary>
    private static LocalizationData[] EnglishAndFrench() =>
    [
        Table(SystemLanguage.English, ("play", "Play"), ("pose", "Pose")),
        Table(SystemLanguage.French, ("play", "Jouer"), ("pose", "Pose !")),
    ];

    /// <summary>
    /// The Japanese row is the fallback case: no table matches, one error is logged, and both the
    /// text and displayedLanguage end up as the default English rather than the language asked for.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "Jouer", SystemLanguage.French, null)]
    [InlineData(SystemLanguage.Japanese, "Play", SystemLanguage.English, "LocalizationManager::ChangedUsedLanguage:ERROR: Japanese doesn't exist")]
    [InlineData(SystemLanguage.English, "Play", SystemLanguage.English, null)]
    public void The_phone_language_is_shown_or_the_default_one(SystemLanguage phone, string shown, SystemLanguage displayed, string? error)
    {
        var play = Element("play", "authored");
        var manager = Manager(phone, SystemLanguage.English, EnglishAndFrench(), play);

        Assert.Equal(shown, play.thisText!.text);
        Assert.Equal(displayed, manager.displayedLanguage);
        // Comparing the full list also proves that the two rows without an error log nothing at
        // all.
        Assert.Equal(error is null ? [] : [error], Errors());
    }

    [Fact]
    public void Without_the_default_table_nothing_changes_and_each_missing_language_is_logged()
    {
        var play = Element("play", "authored");
        var manager = Manager(SystemLanguage.Japanese, SystemLanguage.German, EnglishAndFrench(), play);

        // The order shows the path taken: Start first misses the German default, then the phone's
        // Japanese is tried, then the fallback to German fails as well. With no table left to use,
        // displayedLanguage stays null.
        Assert.Equal(
        [
            "LocalizationManager::Start:ERROR: default language doesn't exist",
            "LocalizationManager::ChangedUsedLanguage:ERROR: Japanese doesn't exist",
            "LocalizationManager::ChangedUsedLanguage:ERROR: German doesn't exist",
        ], Errors());
        Assert.Equal("authored", play.thisText!.text);
        Assert.Null(manager.displayedLanguage);
    }

    [Fact]
    public void The_shown_language_again_does_nothing_and_a_new_one_updates()
    {
        var play = Element("play", "authored");
        var manager = Manager(SystemLanguage.French, SystemLanguage.English, EnglishAndFrench(), play);
        // This marker would be overwritten by any update, so its survival shows that asking for
        // French again returns early instead of writing "Jouer" once more.
        play.thisText!.text = "changed by hand";

        manager.ChangedUsedLanguage(SystemLanguage.French);
        Assert.Equal("changed by hand", play.thisText.text);
        // A language without a table falls back to English, which is not shown yet.
        manager.ChangedUsedLanguage(SystemLanguage.Korean);
        Assert.Equal("Play", play.thisText.text);
        // Korean has already logged its own error, so the count is taken now. English is by this
        // time the shown language, and asking for it must add nothing.
        int errors = Errors().Count;
        manager.ChangedUsedLanguage(SystemLanguage.English);
        Assert.Equal(errors, Errors().Count);
    }

    [Fact]
    public void A_missing_id_keeps_its_text_and_the_others_are_still_updated()
    {
        var missing = Element("nope", "authored");
        var pose = Element("pose", "authored");
        // The element with the unknown id comes first in the array, so "Pose !" on the second one
        // proves that the loop goes on after a failed lookup.
        Manager(SystemLanguage.French, SystemLanguage.English, EnglishAndFrench(), missing, pose);

        Assert.Equal("authored", missing.thisText!.text);
        Assert.Equal("Pose !", pose.thisText!.text);
        Assert.Equal(["LocalizationManager::UpdateSceneLocalizations:ERROR: nope doesn't exist"], Errors());
    }

    [Fact]
    public void A_text_disabled_before_the_language_is_applied_gets_it_only_through_content_data_listeners()
    {
        var play = Element("play", "authored");
        // The element gets a step while it is still enabled, before the listener is attached and
        // before it is switched off.
        _host.Step();
        string? received = null;
        play.onLanguageChanged!.AddPersistentListener(s => received = s);
        play.Enabled = false;
        Manager(SystemLanguage.French, SystemLanguage.English, EnglishAndFrench(), play);

        // The two results part here: the disabled element's Text is left alone, yet its
        // onLanguageChanged listener still receives the French string.
        Assert.Equal("authored", play.thisText!.text);
        Assert.Equal("Jouer", received);
    }

    [Fact]
    public void Pictures_are_swapped_by_id_and_a_missing_one_is_logged()
    {
        var english = Table(SystemLanguage.English);
        var german = Table(SystemLanguage.German);
        var picture = new Kestrel.Platform.Rendering.Sprite(new Kestrel.Platform.Rendering.Texture2D(2, 2));
        german.spriteData.Add(new LocalizationSpriteData("logo", picture, ""));
        var logo = new Node("Logo").AddComponent<Image>();
        // The element carries only the id "logo" and a null sprite, so the picture can reach the
        // Image only from the German table.
        var logoLocalization = logo.Node.AddComponent<SpriteLocalization>(s => s.data = new LocalizationSpriteData("logo", null, ""));
        var other = new Node("Other").AddComponent<Image>();
        var otherLocalization = other.Node.AddComponent<SpriteLocalization>(s => s.data = new LocalizationSpriteData("banner", null, ""));
        new Node("Localization").AddComponent<LocalizationManager>(m =>
        {
            m.localizationData = [english, german];
            m.sceneSpriteLocalizations = [logoLocalization, otherLocalization];
            m.readSystemLanguage = () => SystemLanguage.German;
        });
        _host.Step();

        Assert.Same(picture, logo.sprite);
        // The tables hold no strings and defaultLanguage isn't set here, so this exact list also
        // shows that neither leads to a logged error.
        Assert.Equal(["LocalizationManager::UpdateSceneSpriteLocalizations:ERROR: banner doesn't exist"], Errors());
    }

    /// <summary>
    /// Ids follow the active elements. "old" and "pose" have no element and are dropped, "fresh" is
    /// added to both tables, and "hidden" is left out because its node is inactive. "play" shows
    /// that existing text wins: German keeps "Spielen", while English, which had none, takes the
    /// authored "Play".
    /// </summary>
    [Fact]
    public void Authoring_gathers_active_texts_into_every_table_and_drops_unused_ids()
    {
        var english = Table(SystemLanguage.English, ("old", "Old"), ("play", ""), ("pose", "Pose"));
        var german = Table(SystemLanguage.German, ("play", "Spielen"), ("old", "Alt"));
        Element("play", "Play");
        Element("fresh", "Fresh");
        var hidden = Element("hidden", "Hidden");
        hidden.Node.SetActive(false);
        var manager = new Node("Localization").AddComponent<LocalizationManager>(m => m.localizationData = [english, german]);

        // Called directly with no step before it, as gathering works on the nodes as they stand.
        manager.SetupStringLocalization();

        Assert.Equal(2, manager.sceneLocalizations.Length);
        Assert.Equal([("play", "Play"), ("fresh", "Fresh")], english.stringData.Select(e => (e.stringID, e.text)));
        Assert.Equal([("play", "Spielen"), ("fresh", "Fresh")], german.stringData.Select(e => (e.stringID, e.text)));
        Assert.Empty(manager.unusedIds);
    }

    [Fact]
    public void Table_maintenance_fills_only_empty_fields()
    {
        var table = Table(SystemLanguage.English, ("kept", "Kept"), ("empty", ""));
        table.stringData.Add(new LocalizationStringData("noted", "Noted", "a note"));
        table.stringData.Add(new LocalizationStringData { stringID = "unnoted", text = "Play", context = null });

        // Adding an id the table already has merges into that row instead of appending, so the
        // indexes 0 to 3 used below still match the order of insertion. "Kept" survives and only
        // the context is taken over.
        table.AddNewStringData(new LocalizationStringData("kept", "Ignored", "ctx"));
        table.AddNewStringData(new LocalizationStringData("empty", "Filled", ""));
        // Must run after the two additions: row 1 gets its text "Filled" from the second of them,
        // and the context "EN_Filled" is built from that text. A note already present and a null
        // context are both left as they are.
        table.ReplaceContextWithText();

        Assert.Equal(("Kept", "ctx"), (table.stringData[0].text, table.stringData[0].context));
        Assert.Equal(("Filled", "EN_Filled"), (table.stringData[1].text, table.stringData[1].context));
        Assert.Equal("a note", table.stringData[2].context);
        Assert.Null(table.stringData[3].context);
        Assert.True(table.StringDataExists("kept", out _));
        // Ids are matched with regard to case, so "KEPT" doesn't find "kept".
        Assert.False(table.StringDataExists("KEPT", out _));
    }

    [Fact]
    public void The_language_comes_from_the_platform_by_default()
    {
        // French is given to this host alone and readSystemLanguage is not assigned, so "Jouer"
        // proves that the default reader asks the platform. The Manager helper can't be used,
        // since it replaces the reader and steps the other host.
        using var host = new HeadlessHost(language: SystemLanguage.French);
        host.LoadMainScene("Main", _ => { });
        var play = Element("play", "authored");
        new Node("Localization").AddComponent<LocalizationManager>(m =>
        {
            m.localizationData = EnglishAndFrench();
            m.sceneLocalizations = [play];
        });
        host.Step();

        Assert.Equal("Jouer", play.thisText!.text);
    }
}
