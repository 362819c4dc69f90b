/*
 * Loads the main scene without a window, walks through the localization tables and measures each
 * localized text against its box with real font metrics. The public test fixes the screen size and
 * hands over to Check, which builds the host, waits for the localization manager and then switches
 * it from table to table. The screen size is static state, so it is set before the layout is built
 * and put back afterwards.
 */
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Localization;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;
using Kestrel.Shell.Content;

namespace Kestrel.Integration.Tests.Dogs;

/// <summary>
/// Every text of the dog experience in every language it ships, laid out with the metrics of
/// the font the phone draws with: each must fit its box at the size it is drawn.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DogTextFitTests(DisplayFixture display)
{
    [DisplayFact]
    public void Every_text_fits_its_box_in_every_language() => display.Run(() =>
    {
        var (w, h) = (Screen.Width, Screen.Height);
        (Screen.Width, Screen.Height) = (720, 1560);
        // Restoring in finally keeps a failed assertion in Check from leaving 720×1560 behind for
        // later tests that read Screen.
        try
        {
            Check();
        }
        finally
        {
            (Screen.Width, Screen.Height) = (w, h);
        }
        return 0;
    });

    private static void Check()
    {
        using var host = new HeadlessHost(1.0 / 30.0);
        using var fonts = RaylibFontMetrics.Load();
        Assert.True(fonts.HasTrueTypeFont);
        // The metrics are put in before the scene loads, and the same object is passed to
        // TextLayout.Fits below, so resolved sizes and the fit check rest on one font.
        host.Services.Fonts = fonts;
        ARRuntime.Install(host.Engine, new ScriptedARProvider());
        host.Scenes.Register(DogScene.SceneName, scene => DogScene.Assemble(scene, DogSceneContent.Standard() with { Portraits = false }));
        host.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings()));
        // A non-null displayedLanguage shows that the manager has started and put up a first
        // language; the elements are read after that.
        Assert.True(host.StepUntil(() => host.Scenes.FindFirst<LocalizationManager>() is { displayedLanguage: not null }, 5));
        var manager = host.Scenes.FindFirst<LocalizationManager>()!;
        var elements = manager.sceneLocalizations;
        Assert.True(elements.Length >= 20, $"only {elements.Length} localized texts");
        // The shared capture screens' texts too: the capture hint, the preview's share label and its video error line.
        foreach (var id in new[] { DogTexts.CaptureHint, DogTexts.Share, DogTexts.VideoError })
            Assert.Contains(elements, e => e.data.stringID == id);

        var problems = new List<string>();
        // Table 0 goes last: with tables 0, 1, 2 the order is 1, 2, 0. It is thus measured after a
        // switch back to it, not merely as the first table visited.
        foreach (var table in manager.localizationData.Skip(1).Append(manager.localizationData[0]))
        {
            manager.ChangedUsedLanguage(table.thisLanguage);
            Assert.Equal(table.thisLanguage, manager.displayedLanguage);
            foreach (var element in elements)
            {
                var text = element.thisText!;
                string expected = table.stringDictionary[element.data.stringID];
                // Problems are gathered rather than asserted one by one, so a single run lists the
                // failures of all languages.
                if (text.text != expected) problems.Add($"{table.thisLanguage} {element.data.stringID}: shows \"{text.text}\"");
                var box = text.rectTransform.rect;
                int size = text.ResolvedFontSize;
                if (!TextLayout.Fits(text.text, box, size, text.fontStyle, text.horizontalOverflow, text.lineSpacing, fonts))
                    problems.Add($"{table.thisLanguage} {element.data.stringID}: \"{text.text}\" does not fit {box.width:0}×{box.height:0} at {size}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(host.LogSink.Errors, e => e.StartsWith("LocalizationManager::", StringComparison.Ordinal));
    }
}
