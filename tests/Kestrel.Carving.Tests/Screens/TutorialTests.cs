/*
 * Presses the launch panel's buttons on the screens built by ScreensRig and checks the resulting
 * state. Look condenses that state into card, direction and sound, and asserts on the way that the
 * visible nodes agree with the tutorial's own index. Since Look also stops the swipe, each call
 * reports only sound started since the previous one.
 */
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
        // FindIndex returns the first match only, so the count rules out a second visible card.
        Assert.Equal(1, t.tutorialSteps.Count(s => _rig.Shown(s.description)));
        Assert.Same(t.tutorialSteps[shown].illustration, t.backgroundIllustration!.sprite);
        // The two must differ, meaning exactly one of the buttons is visible.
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
        // Showing the first card at launch plays no swipe.
        Assert.Equal((0, true, false), Look());

        t.nextStepButton!.Press();
        Assert.Equal((1, true, true), Look());
        t.nextStepButton.Press();
        Assert.Equal((2, false, true), Look());
        // Back goes from card 2 straight to card 0, not to card 1.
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
        // Look has not run since the press above, so the swipe flag here may still come from that
        // press.
        Assert.Equal((0, true, true), Look());
        t.nextStepButton.Press();
        Assert.Equal((1, true, true), Look());
        // A restart must not add a second listener, or one press would run the step twice and go
        // from card 0 to card 2.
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
        // No frame has passed since the press, so the full time is still left; it is compared to
        // three decimals.
        Assert.Equal(Carving.Content.Screens.CarvingScreens.StartCoverSeconds, cover.remainingDisplayTime, 3);
        // The cover must be the last child of the canvas, after all other screens.
        Assert.Equal(_rig.Canvas.Children.Count - 1, cover.Node.SiblingIndex);
    }
}
