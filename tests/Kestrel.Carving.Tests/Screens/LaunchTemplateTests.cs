/*
 * Builds the launch panel under a template, instantiates its canvas and presses the copy's next
 * button, checking that only the copy moves from card 0 to card 1.
 */
using Kestrel.Carving.Content.Audio;
using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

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
        // Tutorial is a plain object held by the panel, so the copy needs an instance of its own
        // whose node references point inside the copied canvas. With a shared instance the press
        // below would also move the template's index to 1.
        Assert.NotSame(original.tutorial, copy.tutorial);
        Assert.True(copy.tutorial.TutorialObj!.IsChildOf(copyCanvas));
        Assert.All(copy.tutorial.tutorialSteps, s => Assert.True(s.description!.IsChildOf(copyCanvas)));

        copy.tutorial.nextStepButton!.Press();
        Assert.Equal(1, copy.tutorial.currentStep);
        Assert.True(copy.tutorial.tutorialSteps[1].description!.ActiveInHierarchy);
        Assert.Equal(0, original.tutorial.currentStep);
    }
}
