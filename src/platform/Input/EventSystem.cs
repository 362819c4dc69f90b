using System.Numerics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Input;

using PhysicsQuery = Kestrel.Platform.Physics.Physics;

/// <summary>
/// Turns touches into pointer events, in the input phase of every frame. A pointer ray goes
/// first to the topmost UI graphic that catches touches (inside canvas groups that block
/// raycasts, not clipped away by a mask), otherwise through each camera's
/// <see cref="PhysicsRaycaster"/> to the nearest collider on its event mask. Events go to
/// enabled handler components, from the node hit up through its parents to the first node
/// that handles them. Only the first enabled event system processes input.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels the pointer must move from its press position before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<GraphicEntry> _graphics = new();
    private InputSystem? _input;
    private Action? _step;

    /// <summary>The event system that processes input in the running engine, or null.</summary>
    public static EventSystem? current
    {
        get
        {
            foreach (var es in InputSystem.Current.eventSystems)
                if (es.IsAlive && es.IsActiveAndEnabled) return es;
            return null;
        }
    }

    protected override void OnEnable()
    {
        _input = InputSystem.Current; // registers the input update ahead of this system's step
        _input.eventSystems.Add(this);
        _step ??= Process;
        Engine.Current.AddSystem(FramePhase.Input, _step);
    }

    protected override void OnDisable()
    {
        _input?.eventSystems.Remove(this);
        if (_step is not null) Engine.Current.RemoveSystem(FramePhase.Input, _step);
        _pointers.Clear();
    }

    /// <summary>Whether the pointer (0: mouse and first touch) is over something that takes pointer rays: a UI element or a collider.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && d.pointerCurrentRaycast.isValid;

    /// <summary>The event data of a pointer seen so far, or null.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Everything under a screen point: UI hits topmost first, then physics hits nearest first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.ForceUpdateCanvases();
        _graphics.Clear();
        CanvasTraversal.Collect(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
            if (HitsGraphic(_graphics[i], screenPosition)) results.Add(UiResult(_graphics[i].Graphic, screenPosition));
        var physics = new List<RaycastResult>();
        foreach (var (camera, raycaster) in Raycasters())
        {
            var ray = CameraRay(camera, screenPosition);
            foreach (var hit in PhysicsQuery.RaycastAll(ray, raycaster.maxRayDistance, raycaster.eventMask & camera.cullingMask))
                physics.Add(PhysicsResult(hit, camera, screenPosition));
        }
        results.AddRange(physics.OrderBy(r => r.distance));
    }

    // ---- frame processing ----------------------------------------------------------------------

    private void Process()
    {
        if (!ReferenceEquals(current, this) || _input is null) return;
        _input.EnsureUpdated();
        Canvas.ForceUpdateCanvases();
        _graphics.Clear();
        CanvasTraversal.Collect(_graphics);

        bool pointer0Touching = false;
        foreach (var touch in _input.Touches)
        {
            if (touch.fingerId == 0) pointer0Touching = true;
            ProcessTouch(touch);
        }
        // The mouse hovers over the screen as pointer 0 while its button is up.
        if (!pointer0Touching)
        {
            var data = GetPointer(0);
            var frame = _input.Frame;
            if (frame.mousePresent)
            {
                data.delta = frame.mousePosition - data.position;
                data.position = frame.mousePosition;
                data.pointerCurrentRaycast = Raycast(data.position);
            }
            else
            {
                data.pointerCurrentRaycast = default;
            }
            UpdateHover(data, data.pointerCurrentRaycast.node);
        }
        // Pointers of fingers that are gone have nothing under them any more.
        foreach (var (id, data) in _pointers)
        {
            if (id == 0 || _input.Touches.Any(t => t.fingerId == id)) continue;
            data.pointerCurrentRaycast = default;
        }
    }

    private PointerEventData GetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data)) _pointers[id] = data = new PointerEventData(id);
        data.Reset();
        return data;
    }

    private void ProcessTouch(Touch touch)
    {
        var data = GetPointer(touch.fingerId);
        data.button = PointerEventData.InputButton.Left;
        data.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        var raycast = Raycast(touch.position);
        data.pointerCurrentRaycast = raycast;
        var target = raycast.node;

        if (touch.phase == TouchPhase.Began)
        {
            UpdateHover(data, target);
            data.eligibleForClick = true;
            data.dragging = false;
            data.pressPosition = touch.position;
            data.pointerPressRaycast = raycast;
            var pressed = ExecuteHierarchy<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d));
            data.pointerPress = pressed ?? GetEventHandler<IPointerClickHandler>(target);
            data.rawPointerPress = target;
            data.pointerDrag = GetEventHandler<IDragHandler>(target);
            return;
        }

        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary) UpdateHover(data, target);
        ProcessDrag(data);

        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
            var clickHandler = GetEventHandler<IPointerClickHandler>(target);
            if (data.eligibleForClick && data.pointerPress is not null && data.pointerPress == clickHandler && touch.phase == TouchPhase.Ended)
            {
                float now = Engine.Current.Clock.RealTime;
                data.clickCount = now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
                data.clickTime = now;
                Execute<IPointerClickHandler>(data.pointerPress, data, static (h, d) => h.OnPointerClick(d));
            }
            if (data.dragging) Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
            data.eligibleForClick = false;
            data.dragging = false;
            data.pointerPress = data.rawPointerPress = data.pointerDrag = null;
            // A lifted finger is over nothing; the mouse keeps hovering as pointer 0.
            if (touch.fingerId != 0 || !_input!.Frame.mousePresent) UpdateHover(data, null);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive) return;
        if (!data.dragging && (data.position - data.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
            // Dragging something other than what was pressed releases the press: no click follows.
            if (data.pointerPress != data.pointerDrag)
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero)
            Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>Exit for the nodes the pointer left, enter for the nodes it came over (the shared ancestors get neither).</summary>
    private static void UpdateHover(PointerEventData data, Node? target)
    {
        var old = data.pointerEnter;
        if (old == target) return;
        Node? common = null;
        if (old is not null && target is not null)
        {
            for (var n = target; n is not null && common is null; n = n.Parent)
                if (old.IsChildOf(n)) common = n;
        }
        for (var n = old; n is not null && n != common; n = n.Parent)
            Execute<IPointerExitHandler>(n, data, static (h, d) => h.OnPointerExit(d));
        data.pointerEnter = target;
        for (var n = target; n is not null && n != common; n = n.Parent)
            Execute<IPointerEnterHandler>(n, data, static (h, d) => h.OnPointerEnter(d));
    }

    // ---- ray casting ------------------------------------------------------------------------------

    private RaycastResult Raycast(Vector2 position)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
            if (HitsGraphic(_graphics[i], position)) return UiResult(_graphics[i].Graphic, position);
        foreach (var (camera, raycaster) in Raycasters())
        {
            if (PhysicsQuery.Raycast(CameraRay(camera, position), out var hit, raycaster.maxRayDistance, raycaster.eventMask & camera.cullingMask))
                return PhysicsResult(hit, camera, position);
        }
        return default;
    }

    private static bool HitsGraphic(in GraphicEntry e, Vector2 position)
    {
        var g = e.Graphic;
        if (!g.raycastTarget || !e.BlocksRaycasts || !g.IsAlive || !g.IsActiveAndEnabled) return false;
        if (e.Clipped && !e.Clip.Contains(position)) return false;
        return e.Layout.ToLocalPoint(position, out var local) && e.Layout.Local.Contains(local);
    }

    private static RaycastResult UiResult(Graphic g, Vector2 position) => new()
    {
        node = g.Node,
        graphic = g,
        screenPosition = position,
        worldPosition = new Vector3(position, 0),
        worldNormal = -Vector3.UnitZ,
    };

    private static RaycastResult PhysicsResult(Physics.RaycastHit hit, Camera camera, Vector2 position) => new()
    {
        node = hit.node,
        collider = hit.collider,
        eventCamera = camera,
        distance = hit.distance,
        worldPosition = hit.point,
        worldNormal = hit.normal,
        screenPosition = position,
    };

    /// <summary>Cameras with an enabled physics raycaster, the one drawn last (highest depth) first.</summary>
    private static IEnumerable<(Camera, PhysicsRaycaster)> Raycasters()
    {
        var cams = Camera.allCameras;
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var cam = cams[i];
            foreach (var c in cam.Node.Components)
                if (c is PhysicsRaycaster r && r.IsActiveAndEnabled)
                {
                    yield return (cam, r);
                    break;
                }
        }
    }

    /// <summary>The camera shows the whole phone screen, whatever its own pixel size.</summary>
    private static Ray CameraRay(Camera camera, Vector2 screen) =>
        camera.ViewportPointToRay(new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height)));

    // ---- delivery -------------------------------------------------------------------------------

    /// <summary>The first node from <paramref name="node"/> upwards with an enabled handler of the kind.</summary>
    public static Node? GetEventHandler<T>(Node? node) where T : class, IEventSystemHandler
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.IsAlive && HasHandler<T>(n)) return n;
        return null;
    }

    private static bool HasHandler<T>(Node n) where T : class
    {
        foreach (var c in n.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the kind on the node; false when there was none.</summary>
    public static bool Execute<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (node is null || !node.IsAlive) return false;
        bool any = false;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}::ERROR: pointer event {typeof(T).Name} failed on '{c.Name}': {e}");
            }
        }
        return any;
    }

    /// <summary>Delivers to the first handling node from <paramref name="node"/> upwards and returns it.</summary>
    public static Node? ExecuteHierarchy<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handlerNode = GetEventHandler<T>(node);
        return Execute(handlerNode, data, call) ? handlerNode : null;
    }
}
