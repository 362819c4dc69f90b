using Kestrel.Carving.Content.Audio;
using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>The launch panel's tutorial cards: which card, which button and the swipe sound after each step.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private AudioSource Swipe => _rig.Audio.Find(CarvingSoundIds.CardSwipe)!.audio!;

    /// <summary>Card index shown, whether next (true) or back (false) is the button shown, and whether the swipe played.</summary>
    private (int Card, bool Forward, bool Swiped) Look()
    {
        var t = _rig.Tutorial;
        int shown = Array.FindIndex(t.tutorialSteps, s => _rig.Shown(s.description));
        Assert.Equal(1, t.tutorialSteps.Count(s => _rig.Shown(s.description)));
        Assert.Same(t.tutorialSteps[shown].illustration, t.backgroundIllustration!.sprite);
        Assert.NotEqual(_rig.Shown(t.nextStepButton!.Node), _rig.Shown(t.backButton!.Node));
        Assert.Equal(shown, t.currentStep);
        bool swiped = Swipe.isPlaying;
        Swipe.Stop();
        return (shown, _rig.Shown(t.nextStepButton.Node), swiped);
    }

    [Fact]
    public void Three_cards_go_forward_to_the_last_then_back_returns_to_the_first()
    {
        var t = _rig.Tutorial;
        Assert.False(_rig.Shown(_rig.Screens.LaunchUI.loadingScreen), "the loading screen is hidden at launch");
        Assert.True(_rig.Shown(t.TutorialObj));
        Assert.Equal((0, true, false), Look());

        t.nextStepButton!.Press();
        Assert.Equal((1, true, true), Look());
        t.nextStepButton.Press();
        Assert.Equal((2, false, true), Look());
        t.backButton!.Press();
        Assert.Equal((0, true, true), Look());
        t.nextStepButton.Press();
        Assert.Equal((1, true, true), Look());
    }

    [Fact]
    public void Starting_the_tutorial_again_does_not_make_one_click_skip_cards()
    {
        var t = _rig.Tutorial;
        t.nextStepButton!.Press();
        t.SetActiveTutorial(false);
        Assert.False(_rig.Shown(t.TutorialObj));
        t.SetActiveTutorial(true);
        Assert.Equal((0, true, true), Look());
        t.nextStepButton.Press();
        Assert.Equal((1, true, true), Look());
        Assert.Equal(1, t.nextStepButton.onClick.RuntimeCount);
        Assert.Equal(1, t.backButton!.onClick.RuntimeCount);
    }

    [Fact]
    public void The_start_button_ends_the_launch_phase_under_the_loading_cover()
    {
        int ended = 0;
        _rig.Screens.LaunchUI.onLaunchPhaseEnd.AddListener(() => ended++);
        Carving.Content.Screens.CarvingScreens.StartButton(_rig.Screens.LaunchUI).Press();
        Assert.Equal(1, ended);
        var cover = _rig.Screens.LoadingCover;
        Assert.Equal(1f, cover.thisCanvas!.alpha);
        Assert.True(cover.thisCanvas.blocksRaycasts);
        Assert.Equal(Carving.Content.Screens.CarvingScreens.StartCoverSeconds, cover.remainingDisplayTime, 3);
        Assert.Equal(_rig.Canvas.Children.Count - 1, cover.Node.SiblingIndex);
    }
}

/// <summary>A tutorial of one card, built by hand.</summary>
public sealed class SingleCardTutorialTests
{
    [Fact]
    public void Next_on_a_single_card_switches_to_back_keeps_the_card_and_still_plays_the_sound()
    {
        using var host = new HeadlessHost(0.1);
        host.LoadMainScene("Main", _ => { });
        var clip = new AudioClip("swipe", new float[4410], 1, 44100);
        var source = new Node("swipe").AddComponent<AudioSource>(s => s.clip = clip);
        new Node("Audio").AddComponent<AudioManager>(m => m.audioData = [new AudioData { stingId = "swipe", audio = source }]);

        var panel = new Node("Tutorial");
        var picture = new Node("Picture", panel).AddComponent<Image>();
        var text = new Node("Text", panel);
        var next = new Node("Next", panel).AddComponent<Button>();
        var back = new Node("Back", panel).AddComponent<Button>();
        var sprite = new Sprite(new Texture2D(2, 2));
        var tutorial = new Tutorial
        {
            tutorialSteps = [new TutorialStep { illustration = sprite, description = text }],
            TutorialObj = panel,
            backgroundIllustration = picture,
            nextStepButton = next,
            backButton = back,
            cardSwipeAudioID = "swipe",
        };
        tutorial.SetActiveTutorial(true);
        Assert.True(next.Node.ActiveSelf && !back.Node.ActiveSelf && text.ActiveSelf);
        Assert.Same(sprite, picture.sprite);

        next.Press();
        Assert.Equal(0, tutorial.currentStep);
        Assert.True(!next.Node.ActiveSelf && back.Node.ActiveSelf && text.ActiveSelf);
        Assert.True(source.isPlaying);
        Assert.Empty(host.LogSink.Errors);
    }

    [Fact]
    public void Without_an_audio_table_the_cards_still_turn_and_the_missing_table_is_logged()
    {
        using var host = new HeadlessHost(0.1);
        host.LoadMainScene("Main", _ => { });
        var panel = new Node("Tutorial");
        var steps = Enumerable.Range(0, 2).Select(i => new TutorialStep { description = new Node($"Text {i}", panel) }).ToArray();
        var next = new Node("Next", panel).AddComponent<Button>();
        var tutorial = new Tutorial { tutorialSteps = steps, TutorialObj = panel, nextStepButton = next, cardSwipeAudioID = "cardSwipe" };
        tutorial.SetActiveTutorial(true);
        next.Press();
        Assert.Equal(1, tutorial.currentStep);
        Assert.True(steps[1].description!.ActiveSelf && !steps[0].description!.ActiveSelf);
        Assert.Contains(host.LogSink.Errors, l => l.Contains("Tutorial::ERROR"));
    }
}

/// <summary>A launch panel copied from a template drives its own cards, not the template's.</summary>
public sealed class LaunchTemplateTests
{
    [Fact]
    public void A_copy_of_the_launch_panel_turns_its_own_cards()
    {
        using var host = new HeadlessHost(0.1);
        host.LoadMainScene("Main", _ => { });
        CarvingAudio.Build();
        var template = Node.CreateTemplate("Launch Template");
        var original = Carving.Content.Screens.CarvingScreens.BuildLaunchUI(UIFactory.Canvas("Canvas", parent: template));

        var copyCanvas = Node.Instantiate(template.Children[0]);
        var copy = copyCanvas.GetComponentInChildren<LaunchPhaseUI>()!;
        host.Step();
        Assert.NotSame(original.tutorial, copy.tutorial);
        Assert.True(copy.tutorial.TutorialObj!.IsChildOf(copyCanvas));
        Assert.All(copy.tutorial.tutorialSteps, s => Assert.True(s.description!.IsChildOf(copyCanvas)));

        copy.tutorial.nextStepButton!.Press();
        Assert.Equal(1, copy.tutorial.currentStep);
        Assert.True(copy.tutorial.tutorialSteps[1].description!.ActiveInHierarchy);
        Assert.Equal(0, original.tutorial.currentStep);
    }
}
