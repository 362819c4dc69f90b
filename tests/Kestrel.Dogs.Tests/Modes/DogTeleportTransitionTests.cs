/*
 * Tests the teleport effect by itself, on a bare node with one body renderer and no controller. A
 * touched transition swaps in the fade material, fades out for 0.5 s, runs the caller's action,
 * waits 0.25 s, fades in for 0.5 s and puts the coat back. Events and actions write to one shared
 * journal, so a test can check both which of them ran and in what order. Time passes only when the
 * host is stepped, by 0.01 s a frame.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Tests.Modes;

public sealed class DogTeleportTransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01);
    private readonly DogTeleportTransition _t;
    private readonly MeshRenderer _body;
    private readonly Material _opaque = new(ShaderNames.Standard) { Name = "Coat" };
    private readonly Material _fade = new("Dogs/Fade") { Name = "Fade" };
    private readonly List<string> _journal = [];

    public DogTeleportTransitionTests()
    {
        _host.LoadMainScene("Main", _ => { });
        // The three colour parts differ from each other and from 0 and 1, so a fade that overwrote
        // or swapped them would be noticed.
        _fade.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1f));
        var node = new Node("Dog");
        var bodyNode = new Node("Body", node);
        bodyNode.AddComponent<MeshFilter>();
        _body = bodyNode.AddComponent<MeshRenderer>(r => r.sharedMaterials = [_opaque]);
        // The transition is given its material and target directly, without searching the node for
        // them.
        _t = node.AddComponent<DogTeleportTransition>(t => { t.fadeMat = _fade; t.meshTarget = _body; });
        _t.transitionCompleteEvent = () => _journal.Add("complete");
        _t.onTransitionTriggered.AddListener(() => _journal.Add("triggered"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private float Alpha => _fade.GetColor("_Color").a;

    [Fact]
    public void Without_a_touch_the_action_and_the_completion_run_at_once_and_nothing_fades()
    {
        // Nothing is stepped after the call, so both entries were written inside it. "triggered"
        // is absent because that event belongs to a real fade.
        _t.TriggerTransition(false, () => _journal.Add("action"));
        Assert.Equal(["action", "complete"], _journal);
        Assert.Same(_opaque, _body.sharedMaterial);
    }

    [Fact]
    public void A_default_transition_fades_out_in_half_a_second_waits_a_quarter_and_fades_back_in()
    {
        // The string is built when the action runs, so "action at 0" in the journal proves that
        // the dog was invisible at that moment.
        _t.TriggerTransition(true, () => _journal.Add($"action at {Alpha}"));
        Assert.Equal(["triggered"], _journal);
        Assert.Same(_fade, _body.sharedMaterial);
        var samples = new List<(double at, float alpha, bool fadeOn)>();
        double now = 0;
        // Alpha is sampled halfway through the fade-out, twice in the pause between 0.5 s and 0.75
        // s, then halfway through the fade-in at 1.0 s. At 1.2 s it is about 0.9 with the fade
        // material still on, and at 1.3 s the effect has ended.
        foreach (double at in new[] { 0.25, 0.52, 0.74, 1.0, 1.2, 1.3 })
        {
            _host.StepSeconds(at - now);
            now = at;
            samples.Add((at, Alpha, ReferenceEquals(_body.sharedMaterial, _fade)));
        }
        Assert.InRange(samples[0].alpha, 0.45f, 0.55f);
        Assert.Equal(0f, samples[1].alpha);
        Assert.Equal(0f, samples[2].alpha);
        Assert.InRange(samples[3].alpha, 0.4f, 0.6f);
        Assert.InRange(samples[4].alpha, 0.85f, 1f);
        Assert.True(samples[4].fadeOn);
        Assert.False(samples[5].fadeOn);
        Assert.Same(_opaque, _body.sharedMaterial);
        Assert.Equal(["triggered", "action at 0", "complete"], _journal);
    }

    [Fact]
    public void The_fade_keeps_the_authored_red_green_and_blue()
    {
        _t.TriggerTransition(true, () => { });
        // 120 steps cover 1.2 s, which takes in the fade-out, the pause and nearly all of the
        // fade-in.
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            var c = _fade.GetColor("_Color");
            Assert.Equal((0.2f, 0.4f, 0.6f), (c.r, c.g, c.b));
        }
    }

    [Fact]
    public void Stopped_after_the_change_the_transition_goes_on_so_the_dog_comes_back()
    {
        // The handles are cleared once the mode has changed, so a stop then finds nothing to stop.
        _t.TriggerTransition(true, () => _journal.Add("action"));
        // 0.6 s lies in the pause, just after the action has run. A further second passes the
        // normal end at about 1.25 s, so "complete" must be in the journal.
        _host.StepSeconds(0.6);
        _t.StopTransition();
        _host.StepSeconds(1.0);
        Assert.Equal(["triggered", "action", "complete"], _journal);
        Assert.Same(_opaque, _body.sharedMaterial);
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void Stopped_while_fading_out_it_fades_in_after_a_pause_as_long_as_the_fade_had_left_and_skips_the_action()
    {
        _t.TriggerTransition(true, () => _journal.Add("action"));
        _host.StepSeconds(0.3);
        // Must be read before the stop, as the length of the following pause is worked out from
        // the level reached. After 0.3 s of a 0.5 s fade it is about 0.4.
        float level = _t.lerpValue;
        Assert.InRange(level, 0.35f, 0.45f);
        _t.StopTransition();
        _host.StepSeconds(0.05);
        // An undisturbed fade would still be at about 0.3 here, so the zero shows that stopping
        // hides the dog at once.
        Assert.Equal(0f, Alpha);
        // The pause lasts 0.4 × 0.5 = 0.2 s, of which 0.05 s has gone. Adding 0.25 s reaches the
        // middle of the fade-in, and the 0.3 s below passes its end.
        _host.StepSeconds(level * 0.5 - 0.05 + 0.25);
        Assert.InRange(Alpha, 0.4f, 0.6f);
        _host.StepSeconds(0.3);
        Assert.Same(_opaque, _body.sharedMaterial);
        // Neither the action nor the completion runs after a stop during the fade-out, though the
        // coat does come back.
        Assert.Equal(["triggered"], _journal);
    }

    [Fact]
    public void A_body_with_two_materials_is_reported_and_only_the_first_slot_takes_part()
    {
        var second = new Material(ShaderNames.Standard);
        _body.sharedMaterials = [_opaque, second];
        _t.TriggerTransition(true, () => { });
        Assert.Equal(["DogTeleportTransition::Error: model uses more than 1 material. Body"], _host.LogSink.Errors);
        Assert.Same(second, _body.sharedMaterials[1]);
        // The first transition has to end before the second is triggered, so that the second
        // starts from the restored coat.
        _host.StepSeconds(1.4);
        Assert.Same(_opaque, _body.sharedMaterials[0]);
        _t.TriggerTransition(true, () => { });
        // Still one error after two transitions, so the extra material is reported once and not on
        // each trigger.
        Assert.Single(_host.LogSink.Errors);
    }
}
