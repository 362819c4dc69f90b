using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Core;

public sealed class TemplateTests : EngineTest
{
    private readonly Node _template;
    private readonly Node _templateChild;
    private readonly Part _rootPart;
    private readonly Part _childPart;
    private readonly Part _outsidePart;
    private readonly Material _material = new("Standard");

    public TemplateTests()
    {
        _outsidePart = new Node("outside").AddComponent<Part>();
        _template = Node.CreateTemplate("T");
        _templateChild = new Node("C", _template) { Tag = "Handle", Layer = 5, LocalPosition = new Vector3(0, 1, 0) };
        _childPart = _templateChild.AddComponent<Part>(p => p.number = 2);
        _rootPart = _template.AddComponent<Part>(p =>
        {
            p.number = 7;
            p.label = "root";
            p.target = _templateChild;
            p.peer = _childPart;
            p.outside = _outsidePart;
            p.material = _material;
            p.nodes = [_templateChild, _outsidePart.Node];
            p.array = [_template];
            p.settings = new PartSettings { weight = 1.5f, anchor = _templateChild };
            p.counter = 9;
            p.Secret = 3;
            p.Scratch = 4;
        });
        Journal.Clear();
    }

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
        var part = copy.GetComponent<Part>()!;
        var childPart = copyChild.GetComponent<Part>()!;

        Assert.NotSame(_template, copy);
        Assert.NotSame(_templateChild, copyChild);
        Assert.Same(MainScene, copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(("Handle", 5, new Vector3(0, 1, 0)), (copyChild.Tag, copyChild.Layer, copyChild.LocalPosition));
        Assert.Equal(["T.Awake number=7 target=C secret=3", "C.Awake number=2 target= secret=0"], Journal.Lines);

        Assert.Equal((7, "root", 3), (part.number, part.label, part.Secret));
        Assert.Equal(0, part.counter);   // run-time state is not content
        Assert.Equal(0, part.Scratch);   // nor are private fields
        Assert.Same(copyChild, part.target);
        Assert.Same(childPart, part.peer);
        Assert.Same(_outsidePart, part.outside);
        Assert.Same(_material, part.material);
        Assert.NotSame(_rootPart.nodes, part.nodes);
        Assert.Equal([copyChild, _outsidePart.Node], part.nodes);
        Assert.Equal([copy], part.array);
        Assert.NotSame(_rootPart.settings, part.settings);
        Assert.Equal(1.5f, part.settings.weight);
        Assert.Same(copyChild, part.settings.anchor);

        // The template is untouched.
        Assert.Same(_templateChild, _rootPart.target);
        Assert.Same(_templateChild, _rootPart.settings.anchor);
    }

    [Fact]
    public void Content_data_callbacks_into_the_copied_tree_are_remapped_and_run_time_ones_dropped()
    {
        _rootPart.fired.AddPersistentListener(_childPart.Fire);
        _rootPart.fired.AddPersistentListener(_childPart, p => p.Fire());
        _rootPart.fired.AddPersistentListener(_outsidePart.Fire);
        _rootPart.fired.AddListener(() => Journal.Write("run-time"));

        var copy = Node.Instantiate(_template);
        copy.Find("C")!.Name = "C copy";
        Journal.Clear();
        copy.GetComponent<Part>()!.fired.Invoke();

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
        Assert.Equal(2, Journal.Lines.Count(l => l.Contains(".Awake number=")));
        Assert.DoesNotContain("sleeping.Awake", Journal.Lines);
        Assert.False(copy.Find("sleeping")!.ActiveSelf);
    }

    [Fact]
    public void Instantiate_places_the_copy_at_a_world_pose_and_returns_a_component_counterpart()
    {
        var parent = new Node("parent") { Position = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var rotation = MathX.Euler(0, 90, 0);
        var copy = Node.Instantiate(_template, new Vector3(1, 2, 3), rotation, parent);
        Assert.Same(parent, copy.Parent);
        AssertClose(new Vector3(1, 2, 3), copy.Position);
        Assert.True(MathX.Angle(rotation, copy.Rotation) < 0.01f);

        var childCopy = Node.Instantiate(_childPart);
        Assert.NotSame(_childPart, childCopy);
        Assert.Equal("C", childCopy.Node.Name);
        Assert.Equal(2, childCopy.number);
        Assert.Null(childCopy.Node.Parent);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
