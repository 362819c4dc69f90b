/*
 * Builds the tutorial, loading and mode switch screens on an empty canvas and plays them on a
 * headless host in steps of 0.01 s. The constructor's scene callback creates the canvas, and each
 * test builds its screens under it, steps time past the fades and then reads opacity, fill and
 * text from the built nodes.
 */
using Kestrel.Dogs.Content.Screens;
using Kestrel.Dogs.Localization;
using Kestrel.Dogs.Screens;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Screens;

/// <summary>The built tutorial and loading screen, played through their own controls.</summary>
public sealed class DogScreenContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01);
    private Node _canvas = null!;

    public DogScreenContentTests() => _host.LoadMainScene("Main", _ => _canvas = UIFactory.Canvas("UI"));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_tutorial_walks_its_three_pages_with_the_button_and_reports_completion_once()
    {
        var (tutorial, panel) = DogScreens.BuildTutorial(_canvas);
        int done = 0;
        _host.Step();
        tutorial.tutorialCompleted!.AddListener(() => done++);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.alpha);
        panel.TriggerFade(true);
        var button = tutorial.tutorialUI.tutorialButton!;
        var fill = tutorial.tutorialUI.tutorialProgress!;
        var fills = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // 0.6 s is longer than the page's fade, so the page must be fully shown before the
            // button is pressed.
            _host.StepSeconds(0.6);
            Assert.Equal(1f, tutorial.tutorialPanels[i].GetComponent<CanvasGroup>()!.alpha);
            // Read before the press, so the three values belong to pages one, two and three: 1/3,
            // 2/3 and 1.
            fills.Add(fill.fillAmount);
            button.Press();
        }
        Assert.Equal([1f / 3, 2f / 3, 1f], fills);
        // Only the third press completes the tutorial; the first two turn the page.
        Assert.Equal(1, done);
        Assert.Equal(3, tutorial.tutorialPanels.Length);
        Assert.All(tutorial.tutorialPanels, p => Assert.NotNull(p.Node.FindDeep("Illustration")!.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void Every_text_of_the_screens_carries_a_known_localization_id_and_its_english_text()
    {
        DogScreens.BuildTutorial(_canvas);
        DogScreens.BuildLoading(_canvas);
        DogScreens.BuildModeSwitch(_canvas, new System.Numerics.Vector2(0.5f, 0f), System.Numerics.Vector2.Zero);
        _host.Step();
        var localized = Engine.Current.Scenes.FindAll<TextLocalization>(includeInactive: true);
        // Several texts may share an id, so distinct ids are counted; equal counts mean that no
        // entry of the table is left without a text on screen.
        Assert.Equal(DogScreens.Texts.Count, localized.Select(l => l.data.stringID).Distinct().Count());
        Assert.All(localized, l => Assert.Equal(DogScreens.English(l.data.stringID), l.GetComponent<Text>()!.text));
    }

    [Fact]
    public void The_loading_screen_is_built_shown_with_a_running_bar_and_its_timed_cover()
    {
        var fader = DogScreens.BuildLoading(_canvas);
        _host.StepSeconds(0.6);
        Assert.Equal(1f, fader.GetComponent<CanvasGroup>()!.alpha);
        var bar = fader.Node.GetComponentInChildren<LoadingBar>()!;
        Assert.Equal(3, bar.animations.Length);
        // The bar starts its elements half a second apart, so after 0.6 s the second one is
        // running.
        Assert.True(bar.animations[1].animComponent!.isPlaying);
        var screen = fader.GetComponent<LoadingScreen>()!;
        screen.AddDisplayTime(0.2f);
        // 0.3 s outlasts the 0.2 s of display time, so the screen must be gone.
        _host.StepSeconds(0.3);
        Assert.Equal(0f, fader.GetComponent<CanvasGroup>()!.alpha);
    }
}
