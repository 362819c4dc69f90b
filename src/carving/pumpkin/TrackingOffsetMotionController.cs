using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Input;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Drags the pumpkin's node on the horizontal plane at the height where it was touched, keeping
/// the touched point under the finger.
/// </summary>
public sealed class TrackingOffsetMotionController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Longest pick ray and longest drag distance, in metres.</summary>
    public float maxDistance = 3f;

    [RuntimeState] public Camera? cam;
    [RuntimeState] public Collider? pumpkinCollider;
    [RuntimeState] public Plane trackingPlane;
    [RuntimeState] public Vector3 localHitPosition;
    [RuntimeState] public Vector3 screenPosition;
    [RuntimeState] public bool dragged;

    /// <summary>The app's multi-touch setting before this controller took the first touch; given back on destroy.</summary>
    [RuntimeState] private bool? _multiTouchBefore;

    protected override void Awake()
    {
        pumpkinCollider = GetComponent<Collider>();
        cam = CarvingSceneAccess.ARCamera(this);
    }

    // Only the first touch drives the drag while the pumpkin exists.
    protected override void Start()
    {
        _multiTouchBefore = Input.multiTouchEnabled;
        Input.multiTouchEnabled = false;
    }

    protected override void OnDestroy()
    {
        if (_multiTouchBefore is { } before) Input.multiTouchEnabled = before;
    }

    protected override void OnEnable()
    {
        dragged = false;
        if (pumpkinCollider is not null && pumpkinCollider.IsAlive) pumpkinCollider.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (pumpkinCollider is not null && pumpkinCollider.IsAlive) pumpkinCollider.Enabled = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (ARCamera() is not { } camera) return;
        var ray = camera.ScreenPointToRay(eventData.position);
        if (!Physics.Raycast(ray, out var hit, maxDistance, Physics.AllLayers)) return;
        screenPosition = new Vector3(eventData.position, 0f);
        trackingPlane = new Plane(Vector3.UnitY, -hit.point.Y);
        localHitPosition = hit.point - Node.Position;
        dragged = true;
    }

    public void OnDrag(PointerEventData eventData) => screenPosition = new Vector3(eventData.position, 0f);

    public void OnPointerUp(PointerEventData eventData) => dragged = false;

    protected override void Update()
    {
        if (!dragged || ARCamera() is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var pointOnPlane = trackingPlane.Normal * -trackingPlane.D;
        if (!ray.IntersectPlane(pointOnPlane, trackingPlane.Normal, out float distance)) return;
        if (distance <= 0f || distance >= maxDistance) return;
        Node.Position = ray.GetPoint(distance) - localHitPosition;
    }

    private Camera? ARCamera() => cam = CarvingSceneAccess.Live(cam) ?? CarvingSceneAccess.ARCamera(this);
}
