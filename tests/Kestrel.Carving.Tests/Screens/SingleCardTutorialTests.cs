/*
 * Builds tutorials by hand, without the carving screens, to reach two edge cases: a single card,
 * where the first is also the last, and a scene without an AudioManager. Each test starts the
 * tutorial with SetActiveTutorial, presses next and reads the card index, the active nodes and the
 * error log.
 */
using Kestrel.Carving.Content.Audio;
using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>A tutorial of one card, built by hand.</summary>
public sealed class SingleCardTutorialTests
{
    [Fact]
    public void Next_on_a_single_card_switches_to_back_keeps_the_card_and_still_plays_the_sound()
    {
        using var host = new HeadlessHost(0.1);
        host.LoadMainScene("Main", _ => { });
        // The clip holds 4410 mono samples at 44100 Hz, or 0.1 seconds. No frame is stepped after
        // the press, so it is still playing when checked.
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
        // Starting the tutorial shows card 0 with its picture and the next button, so it has to
        // come before the press.
        tutorial.SetActiveTutorial(true);
        Assert.True(next.Node.ActiveSelf && !back.Node.ActiveSelf && text.ActiveSelf);
        Assert.Same(sprite, picture.sprite);

        // There is no card 1 to move to, so the index stays at 0 and only the buttons swap.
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
        // No AudioManager exists here, and the tutorial is also left without a picture, a back
        // button and illustrations. The card must turn despite all of these gaps.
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
