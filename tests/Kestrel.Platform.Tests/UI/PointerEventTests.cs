/*
 * Exercises the path from raw pointer state through UI and physics raycasts to the handler
 * components that receive the events. The constructor builds one scene for every test, and its
 * handlers append to the shared log, so a test compares both which node got an event and in what
 * order. Gestures inherited from the rig run host steps, so the log can be read as soon as they
 * return. Tests with several stages clear the log between them, and a stage keeps the scene
 * changes of the stages before it.
 */
using System.Numerics;
using Kestrel.Platform.Input;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Tests.UI;

/// <summary>
/// A camera at the origin looking along +z with a physics raycaster on the default layer, a
/// sphere straight ahead (its handler on the parent node), and an overlay canvas with a
/// 200×200 image in the middle of the screen.
/// </summary>
public sealed class PointerEventTests : UiRig
{
    /// <summary>
    /// Half of the 720×1560 screen. The 200×200 panel therefore covers X 260 to 460 and Y 680 to
    /// 880, with the sphere behind it.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 780);
    /// <summary>
    /// Outside the panel and off the sphere, so a tap here hits nothing.
    /// </summary>
    private static readonly Vector2 Corner = new(20, 20);

    private readonly List<string> _log = new();
    private readonly EventSystem _events;
    private readonly PhysicsRaycaster _raycaster;
    private readonly Node _world;
    private readonly Node _sphere;
    private readonly Image _panel;

    public PointerEventTests()
    {
        _events = new Node("EventSystem").AddComponent<EventSystem>();
        var cam = new Node("Camera");
        cam.AddComponent<Camera>();
        _raycaster = cam.AddComponent<PhysicsRaycaster>(r => r.eventMask = 1 << Layers.Default);

        _world = new Node("World");
        _world.AddComponent<PointerLog>(p => p.lines = _log);
        _sphere = new Node("Sphere", _world) { Position = new Vector3(0, 0, 5) };
        _sphere.AddComponent<SphereCollider>();

        var canvas = NewCanvas();
        _panel = NewImage("Panel", canvas.Node, Vector2.Zero, new Vector2(200, 200));
        _panel.Node.AddComponent<PointerLog>(p => p.lines = _log);
        Host.Step();
    }

    [Fact]
    public void UiCatchesFirstThenRaysFallThroughToColliders()
    {
        Tap(Centre);
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, _log);
        Assert.True(_events.IsPointerOverGameObject());

        _log.Clear();
        _panel.raycastTarget = false;
        Tap(Centre);
        Assert.Equal(new[] { "World:down", "World:up", "World:click" }, _log);
        var hit = _events.GetPointerEventData(0)!.pointerPressRaycast;
        Assert.Same(_sphere, hit.node);
        // The sphere's centre is 5 ahead and the hit is 4.5 away: the distance is measured to the
        // surface, not to the centre.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(_events.IsPointerOverGameObject(), "a collider under the pointer counts as well");

        _log.Clear();
        _panel.raycastTarget = true;
        // The group sits on the panel's parent, so this also shows that its setting reaches the
        // graphics below it.
        var group = _panel.Node.Parent!.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        Tap(Centre);
        Assert.Equal(new[] { "World:down", "World:up", "World:click" }, _log);

        _log.Clear();
        group.blocksRaycasts = true;
        group.interactable = false; // not interactable still blocks
        Tap(Centre);
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, _log);

        _log.Clear();
        Tap(Corner);
        Assert.Empty(_log);
        Assert.False(_events.IsPointerOverGameObject());
    }

    [Fact]
    public void EventMaskAndRayLengthLimitWhatThePhysicsRaycasterSees()
    {
        // Takes the panel out of the way, since it would otherwise catch the taps before any
        // physics ray.
        _panel.raycastTarget = false;
        // At z 2 the wall stands in front of the sphere at z 5, so once both layers are on the
        // mask the nearer wall must win.
        var wall = new Node("Wall") { Position = new Vector3(0, 0, 2), Layer = Layers.Water };
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<PointerLog>(p => p.lines = _log);

        Tap(Centre);
        Assert.Equal("World:click", _log[^1]); // the wall is not on the event mask

        _log.Clear();
        // The bit is added with OR, so the default layer stays visible and the wall wins by
        // distance, not by being alone.
        _raycaster.eventMask |= 1 << Layers.Water;
        Tap(Centre);
        Assert.Equal("Wall:click", _log[^1]);

        _log.Clear();
        // A length of 1 ends before the wall near z 2, and so before the sphere as well.
        _raycaster.maxRayDistance = 1f;
        Tap(Centre);
        Assert.Empty(_log);

        _log.Clear();
        // The length is restored so that the empty log below can come only from the disabled
        // raycaster.
        _raycaster.maxRayDistance = 100f;
        _raycaster.Enabled = false;
        Tap(Centre);
        Assert.Empty(_log);
    }

    [Fact]
    public void EventsBubbleToTheFirstEnabledHandlerAndSkipDisabledOnes()
    {
        // A child graphic without handlers: its parent's handler takes the events.
        var child = NewImage("Child", _panel.Node, Vector2.Zero, new Vector2(50, 50));
        Tap(Centre);
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, _log);

        // A handler of another kind on the child does not stop the click from bubbling.
        _log.Clear();
        var dragOnly = child.Node.AddComponent<DragLog>(d => d.lines = _log);
        // Two components share the child's events: the drag log writes down and up, this one
        // writes the click. All three lines carry the node name "Child".
        var clickOnly = child.Node.AddComponent<ClickOnlyLog>(c => c.lines = _log);
        Tap(Centre);
        Assert.Equal(new[] { "Child:down", "Child:up", "Child:click" }, _log);

        // Disabled handlers get nothing; the event goes on to the parent.
        _log.Clear();
        dragOnly.Enabled = false;
        clickOnly.Enabled = false;
        Tap(Centre);
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, _log);

        // Disabled between press and release: no pointer-up, no click.
        _log.Clear();
        Press(Centre);
        // The handler is switched off while it is the pressed target, and the release must not be
        // passed on to another node instead.
        _panel.GetComponent<PointerLog>()!.Enabled = false;
        Release(Centre);
        Assert.Equal(new[] { "Panel:down" }, _log);

        // A disabled graphic catches nothing at all.
        _log.Clear();
        // The handler is enabled again so that the panel's silence is due to its disabled graphic.
        // The child image has to go too, because a hit on it would bubble up to this handler.
        _panel.GetComponent<PointerLog>()!.Enabled = true;
        child.Enabled = false;
        _panel.Enabled = false;
        Tap(Centre);
        Assert.Equal(new[] { "World:down", "World:up", "World:click" }, _log);
    }

    [Fact]
    public void ClickNeedsReleaseOnThePressedTarget()
    {
        // Placed 400 above the centre, it covers Y 1080 to 1280 and does not overlap the panel,
        // which ends at 880.
        var other = NewImage("Other", _panel.Node.Parent!, new Vector2(0, 400), new Vector2(200, 200));
        other.Node.AddComponent<PointerLog>(p => p.lines = _log);

        Press(Centre);
        MoveTo(Centre + new Vector2(0, 400));
        Release(Centre + new Vector2(0, 400));
        Assert.Equal(new[] { "Panel:down", "Panel:up" }, _log); // the pointer-up goes to what was pressed

        _log.Clear();
        Press(Centre + new Vector2(0, 400));
        MoveTo(Centre + new Vector2(30, 400)); // still on the same element
        Release(Centre + new Vector2(30, 400));
        Assert.Equal(new[] { "Other:down", "Other:up", "Other:click" }, _log);
        // The press position stays where the pointer went down, not at the release point 30 px to
        // the right.
        Assert.Equal(Centre + new Vector2(0, 400), _events.GetPointerEventData(0)!.pressPosition);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndCancelsTheClickOfAnotherTarget()
    {
        var scroller = NewRect("Scroller", _panel.Node.Parent!, new Vector2(0, -400), new Vector2(300, 300));
        scroller.Node.AddComponent<DragLog>(d => d.lines = _log);
        var item = NewImage("Item", scroller.Node, Vector2.Zero, new Vector2(100, 100));
        // The item takes down, up and click but has no drag handler, so a drag begun on it goes to
        // the scroller above it.
        item.Node.AddComponent<PointerLog>(c => c.lines = _log);
        // The scroller is centred 400 below the screen centre, 780 - 400 = 380, and the item is
        // centred in it.
        var at = new Vector2(360, 380);

        Press(at);
        MoveTo(at + new Vector2(5, 0)); // under the 10 px threshold
        Assert.Equal(new[] { "Item:down" }, _log);
        // The drag begins at X 360 + 25 = 385. Its first delta is 25 - 5 = 20, measured from the
        // previous position rather than from the press, and the next one is 40 - 25 = 15.
        MoveTo(at + new Vector2(25, 0));
        MoveTo(at + new Vector2(40, 0));
        Release(at + new Vector2(40, 0));
        // The press on the item is released when the scroller's drag takes over: no click.
        Assert.Equal(new[] { "Item:down", "Scroller:begin@385", "Item:up", "Scroller:drag20", "Scroller:drag15", "Scroller:end" }, _log);
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractableAndTintsWhenPressed()
    {
        int clicks = 0;
        var image = NewImage("ButtonImage", _panel.Node.Parent!, new Vector2(0, 400), new Vector2(200, 100));
        var button = image.Node.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        var at = Centre + new Vector2(0, 400);

        Tap(at);
        Assert.Equal(1, clicks);

        Press(at);
        Host.StepSeconds(0.3); // longer than the fade
        Assert.True(image.tintColor.ApproximatelyEquals(button.colors.pressedColor), image.tintColor.ToString());
        Release(at);
        Assert.Equal(2, clicks); // a long press released on the button is a click too

        button.interactable = false;
        Tap(at);
        Assert.Equal(2, clicks);
        // The tint fades over time, so the disabled colour can be compared only after the fade has
        // run out.
        Host.StepSeconds(0.3);
        Assert.True(image.tintColor.ApproximatelyEquals(button.colors.disabledColor));

        button.interactable = true;
        // The button itself is interactable again here, so the missing click is due to the group
        // alone.
        var group = image.Node.AddComponent<CanvasGroup>(g => g.interactable = false);
        Tap(at);
        Assert.Equal(2, clicks);
        group.interactable = true;
        Tap(at);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void HoverEntersAndExits()
    {
        // The panel already has a pointer log writing to the same list, but this test never
        // presses, so just the hover lines appear.
        var hover = _panel.Node.AddComponent<HoverLog>(h => h.lines = _log);
        Pointer.SetPointer(Corner, false);
        Host.Step();
        Pointer.SetPointer(Centre, false);
        Host.Step();
        Assert.True(_events.IsPointerOverGameObject());
        Pointer.SetPointer(Corner, false);
        Host.Step();
        Assert.Equal(new[] { "Panel:enter", "Panel:exit" }, _log);
        // With no mouse present, a position over the panel must not count as pointing at it. The
        // fields are written directly here instead of through SetPointer.
        Pointer.mousePresent = false;
        Pointer.mousePosition = Centre;
        Host.Step();
        Assert.False(_events.IsPointerOverGameObject());
        Assert.NotNull(hover);
    }

    private sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> lines = new();

        public void OnPointerEnter(PointerEventData eventData) => lines.Add($"{Name}:enter");
        public void OnPointerExit(PointerEventData eventData) => lines.Add($"{Name}:exit");
    }
}
