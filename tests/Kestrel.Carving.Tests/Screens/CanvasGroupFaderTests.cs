/*
 * Checks that CanvasGroupFader sets the opacity of the CanvasGroup on its node at once, without
 * any frame being stepped, and changes the two input flags only when told to. The remaining tests
 * cover inactive nodes, where a fade request must leave the group as it is until the node is
 * active.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Screens;

public sealed class CanvasGroupFaderTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);

    public CanvasGroupFaderTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fade_switches_opacity_at_once_and_only_the_input_flags_it_is_told_to(bool modifyInteraction, bool modifyRaycasts)
    {
        var node = new Node("Panel");
        var group = node.AddComponent<CanvasGroup>();
        var fader = node.AddComponent<CanvasGroupFader>(f =>
        {
            f.modifyInteraction = modifyInteraction;
            f.modifyRaycasts = modifyRaycasts;
        });
        fader.TriggerFade(false);
        // A flag the fader may not touch keeps its starting value of true. With (false, true) the
        // result is alpha 0, interactable true, blocksRaycasts false.
        Assert.Equal((0f, !modifyInteraction, !modifyRaycasts), (group.alpha, group.interactable, group.blocksRaycasts));
        fader.TriggerFade(true);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksRaycasts));
    }

    [Fact]
    public void A_fade_on_an_inactive_node_changes_nothing_even_after_the_node_was_active()
    {
        var parent = new Node("Parent");
        var node = new Node("Panel", parent);
        var group = node.AddComponent<CanvasGroup>();
        var fader = node.AddComponent<CanvasGroupFader>();

        // The node's own switch stays on; only its parent is off. The fader must therefore judge
        // by the whole chain of parents.
        parent.SetActive(false);
        fader.TriggerFade(false);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksRaycasts));

        parent.SetActive(true);
        fader.TriggerFade(false);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_fader_created_on_an_inactive_node_takes_its_group_when_the_node_comes_alive()
    {
        var node = new Node("Panel");
        // Switched off before the components are added, so the fader is created without having
        // been active and has to find its group later.
        node.SetActive(false);
        var group = node.AddComponent<CanvasGroup>();
        var fader = node.AddComponent<CanvasGroupFader>();
        fader.TriggerFade(false);
        Assert.Equal(1f, group.alpha);
        // Activation alone must be enough for the fader to pick up the group, as the next fade
        // follows with no step between.
        node.SetActive(true);
        fader.TriggerFade(false);
        Assert.Equal(0f, group.alpha);
    }
}
