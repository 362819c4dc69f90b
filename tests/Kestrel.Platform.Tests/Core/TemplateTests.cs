/*
 * Checks that a node template stays dormant and that Node.Instantiate turns it into a live,
 * independent copy. The constructor builds a small tree whose Gadget fields point inside the tree,
 * outside it and at a shared material. The tests then instantiate it and compare references: those
 * into the tree must lead to the copy's counterparts, the others must stay as they were. Gadget
 * and Probe report to the static Journal, which shows when, and with which field values, a copy
 * wakes.
 */
using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Core;

public sealed class TemplateTests : EngineTest
{
    private readonly Node _template;
    private readonly Node _templateChild;
    private readonly Gadget _rootGadget;
    private readonly Gadget _childGadget;
    private readonly Gadget _outsideGadget;
    private readonly Material _material = new("Standard");

    /// <summary>
    /// The outside gadget and the child come first because the root gadget's setup refers to both.
    /// Counter and Scratch get non-zero values so that a copy holding 0 proves they were left out.
    /// </summary>
    public TemplateTests()
    {
        _outsideGadget = new Node("outside").AddComponent<Gadget>();
        _template = Node.CreateTemplate("T");
        _templateChild = new Node("C", _template) { Tag = "Handle", Layer = 5, LocalPosition = new Vector3(0, 1, 0) };
        _childGadget = _templateChild.AddComponent<Gadget>(p => p.number = 2);
        _rootGadget = _template.AddComponent<Gadget>(p =>
        {
            p.number = 7;
            p.label = "root";
            p.target = _templateChild;
            p.peer = _childGadget;
            p.outside = _outsideGadget;
            p.material = _material;
            p.nodes = [_templateChild, _outsideGadget.Node];
            p.array = [_template];
            p.settings = new GadgetSettings { weight = 1.5f, anchor = _templateChild };
            p.counter = 9;
            p.Secret = 3;
            p.Scratch = 4;
        });
        // The outside gadget lives in the main scene and has already logged its Awake; clearing
        // lets tests compare the journal with an exact list.
        Journal.Clear();
    }

    /// <summary>
    /// ActiveSelf stays true while ActiveInHierarchy is false, so it is being a template, not a
    /// switched-off flag, that keeps the node asleep. Searches miss it even when they include
    /// inactive nodes.
    /// </summary>
    [Fact]
    public void The_template_never_comes_to_life_and_cannot_be_found()
    {
        _template.AddComponent<Probe>();
        Host.StepFrames(2);

        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("T.") || l.StartsWith("C."));
        Assert.False(_template.ActiveInHierarchy);
        Assert.True(_template.ActiveSelf);
        Assert.Null(Host.Scenes.FindNode("T"));
        Assert.Null(Host.Scenes.FindFirst<Probe>(includeInactive: true));
        Assert.DoesNotContain(_template, MainScene.RootNodes);
    }

    [Fact]
    public void Instantiate_deep_copies_nodes_and_content_fields_and_wakes_with_them_in_place()
    {
        var copy = Node.Instantiate(_template);
        var copyChild = copy.Find("C")!;
        var gadget = copy.GetComponent<Gadget>()!;
        var childGadget = copyChild.GetComponent<Gadget>()!;

        Assert.NotSame(_template, copy);
        Assert.NotSame(_templateChild, copyChild);
        Assert.Same(MainScene, copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(("Handle", 5, new Vector3(0, 1, 0)), (copyChild.Tag, copyChild.Layer, copyChild.LocalPosition));
        // Awake prints the field values it sees, so number=7 and target=C show that fields are
        // filled before waking. The root wakes before its child, whose target is null and prints
        // as nothing.
        Assert.Equal(["T.Awake number=7 target=C secret=3", "C.Awake number=2 target= secret=0"], Journal.Lines);

        Assert.Equal((7, "root", 3), (gadget.number, gadget.label, gadget.Secret));
        Assert.Equal(0, gadget.counter);   // run-time state is not content
        Assert.Equal(0, gadget.Scratch);   // nor are private fields
        Assert.Same(copyChild, gadget.target);
        Assert.Same(childGadget, gadget.peer);
        Assert.Same(_outsideGadget, gadget.outside);
        Assert.Same(_material, gadget.material);
        // The list and the settings object must be new instances; sharing them would let a change
        // in a copy reach the template.
        Assert.NotSame(_rootGadget.nodes, gadget.nodes);
        Assert.Equal([copyChild, _outsideGadget.Node], gadget.nodes);
        // A reference to the template's own root is remapped too, to the root of the copy.
        Assert.Equal([copy], gadget.array);
        Assert.NotSame(_rootGadget.settings, gadget.settings);
        Assert.Equal(1.5f, gadget.settings.weight);
        Assert.Same(copyChild, gadget.settings.anchor);

        // The template is untouched.
        Assert.Same(_templateChild, _rootGadget.target);
        Assert.Same(_templateChild, _rootGadget.settings.anchor);
    }

    /// <summary>
    /// Covers both ways to bind a persistent callback to a component: a method group, which carries
    /// its target inside the delegate, and an explicit target with a lambda that receives it.
    /// </summary>
    [Fact]
    public void Content_data_callbacks_into_the_copied_tree_are_remapped_and_run_time_ones_dropped()
    {
        _rootGadget.fired.AddPersistentListener(_childGadget.Fire);
        _rootGadget.fired.AddPersistentListener(_childGadget, p => p.Fire());
        _rootGadget.fired.AddPersistentListener(_outsideGadget.Fire);
        _rootGadget.fired.AddListener(() => Journal.Write("run-time"));

        var copy = Node.Instantiate(_template);
        // Fire logs the node's name, and the template's child is also called C. Renaming the
        // copy's child shows which of the two was called.
        copy.Find("C")!.Name = "C copy";
        Journal.Clear();
        copy.GetComponent<Gadget>()!.fired.Invoke();

        Assert.Equal(["C copy.Fire", "C copy.Fire", "outside.Fire"], Journal.Lines);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_wakes_with_the_parent_and_inactive_children_stay_asleep()
    {
        var sleeping = new Node("sleeping", _template);
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        var holder = new Node("holder");
        holder.SetActive(false);

        var copy = Node.Instantiate(_template, holder);
        Assert.Same(holder, copy.Parent);
        Assert.Empty(Journal.Lines);

        holder.SetActive(true);
        // Two wake lines are the gadgets of the root and of C. The sleeping node keeps its own
        // inactive flag, so waking the holder does not reach its probe.
        Assert.Equal(2, Journal.Lines.Count(l => l.Contains(".Awake number=")));
        Assert.DoesNotContain("sleeping.Awake", Journal.Lines);
        Assert.False(copy.Find("sleeping")!.ActiveSelf);
    }

    [Fact]
    public void Instantiate_places_the_copy_at_a_world_pose_and_returns_a_component_counterpart()
    {
        var parent = new Node("parent") { Position = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var rotation = MathX.Euler(0, 90, 0);
        // The pose is in world space despite the parent: read as local, (1, 2, 3) under a scale of
        // 2 at x = 10 would land at (12, 4, 6).
        var copy = Node.Instantiate(_template, new Vector3(1, 2, 3), rotation, parent);
        Assert.Same(parent, copy.Parent);
        AssertClose(new Vector3(1, 2, 3), copy.Position);
        Assert.True(MathX.Angle(rotation, copy.Rotation) < 0.01f);

        // Instantiating a component copies its node and returns the matching component. The source
        // node sits under the template root, yet its copy has no parent.
        var childCopy = Node.Instantiate(_childGadget);
        Assert.NotSame(_childGadget, childCopy);
        Assert.Equal("C", childCopy.Node.Name);
        Assert.Equal(2, childCopy.number);
        Assert.Null(childCopy.Node.Parent);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
