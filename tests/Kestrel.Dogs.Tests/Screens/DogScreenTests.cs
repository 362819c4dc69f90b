/*
 * Checks the timing and state rules of the screen components: panel fades, the tutorial, the
 * loading screen and its bar, the mode switch and reversed clips. Each test builds just the nodes
 * it needs in an empty main scene, triggers a component and steps simulated time to just before
 * and just after an expected change. The nodes belong to the host's engine, so the scene is loaded
 * in the constructor before a test creates any.
 */
using System.Numerics;
using Kestrel.Dogs.Screens;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Screens;

public sealed class DogScreenTests : IDisposable
{
    /// <summary>
    /// A step of 0.01 s is fine enough to place a check a few hundredths of a second on either side
    /// of a deadline.
    /// </summary>
    private readonly HeadlessHost _host = new(0.01);

    public DogScreenTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a panel whose click flags agree with its starting opacity: above zero it takes clicks
    /// and blocks, at zero it does neither.
    /// </summary>
    private static UIFader Panel(string name, Node? parent = null, float alpha = 0f)
    {
        var node = new Node(name, parent);
        node.AddComponent<CanvasGroup>(g => { g.alpha = alpha; g.interactable = alpha > 0; g.blocksRaycasts = alpha > 0; });
        return node.AddComponent<UIFader>();
    }

    [Fact]
    public void Without_fade_data_a_panel_fades_in_linearly_over_half_a_second_taking_clicks_at_once_and_blocking_at_the_end()
    {
        var fader = Panel("Panel");
        var group = fader.GetComponent<CanvasGroup>()!;
        fader.TriggerFade(true);
        Assert.True(group.interactable);
        Assert.False(group.blocksRaycasts);
        _host.StepSeconds(0.25);
        // Halfway through the half second a linear fade stands at 0.25 / 0.5 = 0.5; the range
        // leaves room for a few frames either way.
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        _host.StepSeconds(0.3);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);

        // Fading out drops interactable at once but goes on blocking until the panel is invisible,
        // so clicks do not fall through to what lies behind it.
        fader.TriggerFade(false);
        Assert.False(group.interactable);
        Assert.True(group.blocksRaycasts);
        _host.StepSeconds(0.6);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void Fading_in_a_panel_already_shown_does_nothing_and_an_inactive_panel_ignores_fades()
    {
        var shown = Panel("Shown", alpha: 1f);
        var group = shown.GetComponent<CanvasGroup>()!;
        // Set to false as a marker: a fade in would turn it back to true, so the value shows
        // whether the call did anything.
        group.interactable = false;
        shown.TriggerFade(true);
        Assert.Null(shown.fadeTask);
        Assert.False(group.interactable);

        var hidden = Panel("Hidden");
        hidden.Node.SetActive(false);
        hidden.TriggerFade(true);
        // The fade data is still null, so the inactive panel returned before it looked any up.
        Assert.Null(hidden.FadeData);
    }

    [Fact]
    public void A_fade_out_that_interrupts_a_fade_in_goes_on_from_the_level_reached_and_set_state_is_immediate()
    {
        var fader = Panel("Panel");
        var group = fader.GetComponent<CanvasGroup>()!;
        fader.TriggerFade(true);
        _host.StepSeconds(0.2);
        float reached = group.alpha;
        fader.TriggerFade(false);
        _host.Step();
        Assert.InRange(group.alpha, reached - 0.05f, reached);
        // From a level of about 0.4 the way down takes 0.4 × 0.5 = 0.2 s, plus 0.02 s of margin. A
        // fade that started again from 1 would need the full half second and fail here.
        _host.StepSeconds(reached * 0.5f + 0.02f);
        Assert.Equal(0f, group.alpha);

        fader.SetState(true);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksRaycasts));
        // With this off, SetState changes opacity and interactable but leaves blocksRaycasts at
        // its earlier value, true.
        fader.modifyRaycasts = false;
        fader.SetState(false);
        Assert.Equal((0f, false, true), (group.alpha, group.interactable, group.blocksRaycasts));
    }

    [Fact]
    public void The_scene_fade_data_sets_the_duration_and_curve()
    {
        // The manager is in the scene before the fade is triggered, so the panel can find its
        // data.
        new Node("Fades").AddComponent<UIFadeDataManager>(m => m.sceneFadeData = new FadeData { fadeDuration = 0.2f });
        var fader = Panel("Panel");
        fader.TriggerFade(true);
        // Just past 0.2 s but well short of the default half second, so only the scene's duration
        // can have finished the fade.
        _host.StepSeconds(0.21);
        Assert.Equal(1f, fader.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_three_page_tutorial_fills_its_bar_and_completes_once_then_starts_over_a_second_later()
    {
        var button = new Node("Next").AddComponent<Button>();
        var fill = new Node("Fill").AddComponent<Image>();
        // Pages two and three start out visible on purpose: the first step must hide them.
        var pages = new[] { Panel("Page 1"), Panel("Page 2", alpha: 1f), Panel("Page 3", alpha: 1f) };
        var tutorial = new Node("Tutorial").AddComponent<TutorialManager>(t =>
        {
            t.tutorialPanels = pages;
            t.tutorialUI = new TutorialUIController { tutorialButton = button, tutorialProgress = fill };
        });
        int completed = 0;
        _host.Step();
        tutorial.tutorialCompleted!.AddListener(() => completed++);
        Assert.Equal(0f, pages[1].GetComponent<CanvasGroup>()!.alpha);
        // The bar already shows 1/3 for the first page, before any press.
        var fills = new List<float> { fill.fillAmount };
        _host.StepSeconds(0.6);
        button.Press();
        _host.StepSeconds(0.6);
        Assert.Equal(0f, pages[0].GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1f, pages[1].GetComponent<CanvasGroup>()!.alpha);
        fills.Add(fill.fillAmount);
        button.Press();
        // The second press fills the bar as the last page opens, yet completion waits for the
        // third press.
        fills.Add(fill.fillAmount);
        Assert.Equal([1f / 3, 2f / 3, 1f], fills);
        Assert.Equal(0, completed);

        button.Press();
        Assert.Equal(1, completed);
        _host.StepSeconds(0.9);
        // 0.9 s after completion the index is still 3, one past the last page; the reset comes at
        // one second and the next 0.2 s step crosses it.
        Assert.Equal(3, tutorial.currentPanel);
        _host.StepSeconds(0.2);
        Assert.Equal(0, tutorial.currentPanel);
        Assert.Equal(1f / 3, fill.fillAmount);
        _host.StepSeconds(0.6);
        Assert.Equal(1f, pages[0].GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0f, pages[2].GetComponent<CanvasGroup>()!.alpha);
        // Starting over must not announce completion a second time.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_loading_screen_shows_for_the_time_given_and_more_time_extends_it()
    {
        var node = new Node("Loading");
        var group = node.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var screen = node.AddComponent<LoadingScreen>();
        _host.Step();
        screen.AddDisplayTime(2f);
        Assert.Equal(1f, group.alpha);
        _host.StepSeconds(1.5);
        // Time is added to what is left: 2 s − 1.5 s + 1 s = 1.5 s. The screen is therefore still
        // up after another 1.4 s and gone 0.2 s later.
        screen.AddDisplayTime(1f);
        _host.StepSeconds(1.4);
        Assert.Equal(1f, group.alpha);
        _host.StepSeconds(0.2);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        Assert.Equal(0f, screen.remainingDisplayTime);
    }

    [Fact]
    public void A_loading_bar_plays_its_elements_half_a_second_apart_reverses_them_together_and_starts_over()
    {
        var elements = new AnimationElement[3];
        var anims = new Kestrel.Platform.Animation.Animation[3];
        for (int i = 0; i < 3; i++)
        {
            // Each clip lasts 0.4 s, shorter than the half second between starts, so an element
            // has finished before the next begins.
            var clip = new AnimationClip($"Pill {i}").Curve("", "localScale.x", AnimationCurve.Linear(0f, 0f, 0.4f, 1f));
            anims[i] = new Node($"Pill {i}").AddComponent<Kestrel.Platform.Animation.Animation>(a => a.clip = clip);
            elements[i] = new AnimationElement { animComponent = anims[i] };
        }
        new Node("Bar").AddComponent<LoadingBar>(b => b.animations = elements);
        _host.Step();
        // The speed's sign tells the direction of play; a negative one means the element is
        // running backwards.
        float Speed(int i) => anims[i][$"Pill {i}"]!.speed;
        bool Playing(int i) => anims[i].isPlaying;

        Assert.True(Playing(0));
        Assert.False(Playing(1));
        _host.StepSeconds(0.5);
        Assert.True(Playing(1));
        _host.StepSeconds(0.5);
        Assert.True(Playing(2));
        // The starts fall at 0, 0.5 and 1.0 s and the joint reversal at 1.5 s; the extra 0.02 s
        // carries the check past it.
        _host.StepSeconds(0.52);
        Assert.All([0, 1, 2], i => Assert.True(Speed(i) < 0));
        _host.StepSeconds(0.5);
        Assert.True(Speed(0) > 0);
        Assert.True(Playing(0));
        // The new round is staggered again, so the second element must be waiting while the first
        // plays.
        Assert.False(Playing(1));
    }

    [Fact]
    public void The_mode_switch_locks_its_button_for_a_quarter_second_and_shows_the_mode_at_either_end_of_its_clip()
    {
        var node = new Node("Switch");
        var button = node.AddComponent<Button>();
        var clip = new AnimationClip("Switch").Curve("", "localPosition.x", AnimationCurve.Linear(0f, -1f, 0.25f, 1f));
        var anim = node.AddComponent<Kestrel.Platform.Animation.Animation>(a => a.clip = clip);
        var switcher = node.AddComponent<DogModeSwitcher>(s => { s.anim = anim; s.clipName = "Switch"; });
        _host.StepFrames(2);
        // No button was assigned, so the switcher has taken the one on its own node.
        Assert.Same(button, switcher.switchButton);

        switcher.SwitchToMode(DogMode.pose, false);
        Assert.False(button.interactable);
        _host.StepSeconds(0.2);
        Assert.False(button.interactable);
        // Without animation the clip jumps to its end, X = 1, while the button stays locked for
        // its quarter second all the same.
        Assert.Equal(1f, node.LocalPosition.X, 3);
        _host.StepSeconds(0.06);
        Assert.True(button.interactable);

        switcher.SwitchToMode(DogMode.interact, true);
        _host.StepSeconds(0.1);
        // Played backwards from 1, the clip covers 2 units in 0.25 s, so after 0.1 s X is near 1 −
        // 0.8 = 0.2.
        Assert.InRange(node.LocalPosition.X, 0f, 0.5f);
        _host.StepSeconds(0.3);
        Assert.Equal(-1f, node.LocalPosition.X, 3);
    }

    [Fact]
    public void Reversing_a_clip_that_is_not_playing_starts_from_its_end()
    {
        var node = new Node("Element");
        var clip = new AnimationClip("Grow").Curve("", "localScale.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var anim = node.AddComponent<Kestrel.Platform.Animation.Animation>(a => a.clip = clip);
        var controller = new AnimationController(anim, "Grow");
        _host.Step();
        controller.ReverseFromTime();
        _host.Step();
        // One frame back from the end gives 1 − 0.01 = 0.99. Reversing from time 0 would have left
        // the scale at 0.
        Assert.InRange(node.LocalScale.X, 0.97f, 1f);
        _host.StepSeconds(1.1);
        Assert.Equal(0f, node.LocalScale.X, 3);
    }
}
