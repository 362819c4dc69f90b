/*
 * Switches the anchoring guide and the point-cloud prompt on the built screens and checks both
 * their visibility and their wording.
 */
using Kestrel.Carving.Content.Screens;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>The anchoring and point-cloud prompts as built, switched the way the carving flow switches them.</summary>
public sealed class PromptTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Prompts_start_hidden_and_show_the_text_they_are_given()
    {
        var anchor = _rig.Screens.AnchorPhaseUI;
        Assert.False(_rig.Shown(anchor.anchoringGuideTextUI));
        anchor.SetVisibilityGuideText(true);
        Assert.True(_rig.Shown(anchor.anchoringGuideTextUI));
        // The guide field holds a node, so the wording is looked up among the Text components
        // beneath it.
        Assert.Contains(anchor.anchoringGuideTextUI!.GetComponentsInChildren<Platform.UI.Text>(), t => t.text == CarvingScreens.AnchoringGuideText);
        anchor.SetVisibilityGuideText(false);
        Assert.False(_rig.Shown(anchor.anchoringGuideTextUI));

        var cloud = _rig.Screens.PointCloudCheckUI;
        Assert.False(_rig.Shown(cloud.Node));
        // This prompt is switched through its own node. Shown needs the whole parent chain active,
        // so the last check covers the text node and its ancestors.
        cloud.Node.SetActive(true);
        cloud.SetPromptText("move your phone slowly");
        Assert.Equal("move your phone slowly", cloud.promptText!.text);
        Assert.True(_rig.Shown(cloud.promptText.Node));
    }
}
