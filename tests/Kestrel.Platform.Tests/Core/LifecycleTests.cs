/*
 * Pins down when components get their lifecycle calls as nodes and components are created,
 * switched and destroyed. Probe writes its calls to the Journal as "node.Method", and tests clear
 * the Journal after their setup so that the lines compared belong to the step in question.
 * Creation and activation act at once, while Start, the updates and destruction wait for
 * Host.Step. Most checks compare whole lists, so a changed order fails even when the same calls
 * are made.
 */
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Awake needs only an active node; OnEnable, Start and the updates need an enabled component
    /// as well. So the second row has nothing left to do after creation, and the last one wakes on
    /// activation but goes no further.
    /// </summary>
    [Theory]
    [InlineData(true, true, "n.Awake,n.OnEnable", "n.Start,n.Update,n.LateUpdate")]
    [InlineData(true, false, "n.Awake", "")]
    [InlineData(false, true, "", "n.Awake,n.OnEnable,n.Start,n.Update,n.LateUpdate")]
    [InlineData(false, false, "", "n.Awake")]
    public void Creation_wakes_now_on_an_active_node_and_at_first_activation_otherwise(
        bool nodeActive, bool enabled, string onCreate, string afterActivationAndFrame)
    {
        var node = new Node("n");
        node.SetActive(nodeActive);
        // The callback runs before the component wakes, which is how Enabled = false can keep
        // OnEnable from being called at all.
        node.AddComponent<Probe>(p => p.Enabled = enabled);
        Assert.Equal(onCreate, string.Join(",", Journal.Lines));

        Journal.Clear();
        node.SetActive(true);
        Host.Step();
        Assert.Equal(afterActivationAndFrame, string.Join(",", Journal.Lines));
    }

    [Fact]
    public void Awake_runs_once_across_activations_and_under_an_inactive_parent()
    {
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child", parent);
        child.AddComponent<Probe>();
        Assert.Empty(Journal.Lines);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable"], Journal.Lines);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_in_creation_order()
    {
        new Node("b").AddComponent<Probe>();
        new Node("a").AddComponent<Probe>();
        new Node("c").AddComponent<Probe>();
        Journal.Clear();

        Host.Step();
        // The nodes are not created in alphabetical order, so name order cannot pass for creation
        // order. All Start calls come before the first Update, not paired with it per component.
        Assert.Equal(["b.Start", "a.Start", "c.Start", "b.Update", "a.Update", "c.Update"], Journal.Of("").Where(l => !l.EndsWith("LateUpdate")));
        Journal.Clear();
        Host.Step();
        Assert.DoesNotContain(Journal.Lines, l => l.EndsWith(".Start"));
    }

    [Fact]
    public void A_component_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = new Node("spawner").AddComponent<Spawner>();
        Host.Step();
        // The new component wakes at once, inside the running frame, but gets neither Start nor
        // any update until the next one.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], Journal.Lines);

        Journal.Clear();
        Host.Step();
        Assert.Equal(["spawned.Start", "spawned.Update", "spawned.LateUpdate"], Journal.Lines);
        Assert.Equal(1, spawner.Spawned);
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_resumes_without_a_second_start()
    {
        var probe = new Node("n").AddComponent<Probe>();
        Host.Step();
        Journal.Clear();

        probe.Enabled = false;
        Host.StepFrames(2);
        Assert.Equal(["n.OnDisable"], Journal.Lines);
        Assert.False(probe.IsActiveAndEnabled);

        Journal.Clear();
        probe.Enabled = true;
        Host.Step();
        Assert.Equal(["n.OnEnable", "n.Update", "n.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void SetActive_on_a_parent_propagates_to_live_descendants_only()
    {
        var root = new Node("root");
        root.AddComponent<Probe>();
        var child = new Node("child", root);
        child.AddComponent<Probe>();
        var off = new Node("off", root);
        // This node is switched off by itself before its Probe is added, so the Probe never wakes
        // and switching the root cannot reach it. The Probe on the node "disabled" does wake, but
        // it is never enabled and so has no OnDisable or OnEnable to report.
        off.SetActive(false);
        off.AddComponent<Probe>();
        var disabled = new Node("disabled", root);
        disabled.AddComponent<Probe>(p => p.Enabled = false);
        Host.Step();
        Journal.Clear();

        root.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], Journal.Lines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Host.Step();
        // A whole frame under the inactive root adds no line, so updates have stopped too.
        Assert.Equal(2, Journal.Lines.Count);

        Journal.Clear();
        root.SetActive(true);
        Assert.Equal(["root.OnEnable", "child.OnEnable"], Journal.Lines);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_with_OnDisable_before_OnDestroy()
    {
        var killer = new Node("killer").AddComponent<Killer>();
        var victim = new Node("victim").AddComponent<Probe>();
        killer.victim = victim;
        Host.Step();
        Journal.Clear();

        killer.armed = true;
        Host.Step();
        // The victim still updates in the frame of the request and goes after everything else.
        Assert.Equal(["victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy"], Journal.Lines);
        Assert.True(killer.SawAliveAfterRequest);
        Assert.False(victim.IsAlive);
        // Only the component was destroyed: its node lives on and no longer finds it.
        Assert.True(victim.Node.IsAlive);
        Assert.Null(victim.Node.GetComponent<Probe>());

        Journal.Clear();
        Host.Step();
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void Destroying_a_node_destroys_its_subtree_and_takes_it_out_of_the_scene()
    {
        var root = new Node("root");
        root.AddComponent<Probe>();
        var child = new Node("child", root);
        child.AddComponent<Probe>();
        var grandchild = new Node("grandchild", child);
        grandchild.AddComponent<Probe>();
        Host.Step();
        Journal.Clear();

        EngineObject.Destroy(root);
        // From the request to the end of the frame both flags are true, as the node is marked but
        // still usable. Code that must skip doomed nodes has to ask IsDestroying, not IsAlive.
        Assert.True(root.IsDestroying);
        Assert.True(root.IsAlive);
        Host.Step();

        var disables = Journal.Of("").Where(l => l.EndsWith("OnDisable")).ToList();
        var destroys = Journal.Of("").Where(l => l.EndsWith("OnDestroy")).ToList();
        Assert.Equal(["root.OnDisable", "child.OnDisable", "grandchild.OnDisable"], disables);
        Assert.Equal(["root.OnDestroy", "child.OnDestroy", "grandchild.OnDestroy"], destroys);
        // The whole subtree is disabled before the first OnDestroy. Disabling and destroying node
        // by node would still satisfy the two filtered lists above, and only this check would
        // catch it.
        Assert.True(Journal.Lines.ToList().IndexOf("grandchild.OnDisable") < Journal.Lines.ToList().IndexOf("root.OnDestroy"));
        Assert.All(new[] { root, child, grandchild }, n => Assert.False(n.IsAlive));
        Assert.DoesNotContain(root, MainScene.RootNodes);
    }

    [Fact]
    public void Destroyed_objects_report_missing_and_never_throw()
    {
        var node = new Node("gone");
        var probe = node.AddComponent<Probe>();
        EngineObject.Destroy(node);
        Host.Step();
        Journal.Clear();

        Assert.False(probe.IsAlive);
        Assert.False(EngineObject.Exists(node));
        Assert.False(probe.Alive());
        Assert.Null(probe.OrNull());
        Assert.Null(node.GetComponent<Probe>());

        // References can outlive the objects they point to, so the calls from here on must do
        // nothing: no exception, no journal line and no return to life by way of Enabled or
        // SetActive.
        EngineObject.Destroy(node);
        EngineObject.Destroy(probe);
        probe.Enabled = false;
        probe.Enabled = true;
        node.SetActive(false);
        node.SetActive(true);
        node.Position += System.Numerics.Vector3.One;
        _ = probe.Name;
        // A destroyed component still hands back a task object, one that is not running, so the
        // caller has something to query instead of null.
        var task = probe.StartTask(Empty());
        Host.Step();

        Assert.False(task.IsRunning);
        Assert.Empty(Journal.Lines);
        Assert.False(node.ActiveInHierarchy);
    }

    private static System.Collections.IEnumerator Empty()
    {
        yield return null;
    }

    [Fact]
    public void A_throwing_lifecycle_moment_is_logged_and_other_components_still_run()
    {
        // The throwing component is created first, so its Update fails before the good one has its
        // turn. One catch around the whole update pass would lose "good.Update"; the failure has
        // to be contained per component.
        new Node("bad").AddComponent<Thrower>();
        new Node("good").AddComponent<Probe>();
        Host.Step();

        Assert.Contains("good.Update", Journal.Lines);
        Assert.Contains(LogSink.Errors, e => e.StartsWith("Thrower::ERROR: Update failed on 'bad': System.InvalidOperationException: update fault"));
    }
}
