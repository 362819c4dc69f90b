/*
 * Turns drags, leftover velocity and a spring into changes of the content's anchored position. The
 * drag handlers place the content from the pointer's travel since the press; LateUpdate measures
 * its speed while it is held, moves it after release, and reports the normalised position when
 * that has changed. Both paths ask CalculateOffset how far the content has left an edge of the
 * view open, and it relies on TryGetBounds to bring both rectangles into one space. OnDrag has no
 * effect until OnBeginDrag has succeeded.
 */
using System.Numerics;
using Kestrel.Platform.Input;

namespace Kestrel.Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside the <see cref="viewport"/> (this
/// node's rectangle when not set), on the enabled axes. After release the content keeps
/// moving with inertia and, when elastic, springs back inside the view. Positions are in the
/// content's parent space; the normalised position is 0 at the left/bottom end, 1 at the right/top.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no end stops the content; Elastic lets it
    /// pass an end against growing resistance and pulls it back; Clamped puts it back at the edge
    /// in the same step.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the spring back takes, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    public CallbackList<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Together with _contentStart this fixes the start of the drag; OnDrag works from both instead
    /// of adding up steps, so corrections at an edge do not accumulate.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    /// <summary>
    /// NaN equals nothing, so the first ReportChange invokes the callback.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform viewRect => viewport is { IsAlive: true } v ? v : RectTransform.Ensure(Node);

    protected override void Awake() => RectTransform.Ensure(Node);

    /// <summary>
    /// Without this reset, a drag cut short by disabling could go on from its old start once the
    /// component is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- normalised position ---------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so listeners can be called twice, first with only
        // x changed.
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// The hidden length before the view's left or bottom edge, as a share of all that is hidden:
    /// view at 0, content at -50 and 200 hidden give 50 / 200 = 0.25. Past an end it leaves the 0
    /// to 1 range.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var cont)) return 0f;
        float viewMin = Axis(view.min, axis), contMin = Axis(cont.min, axis);
        float hidden = Axis(cont.size, axis) - Axis(view.size, axis);
        if (hidden <= 0f) return viewMin > contMin + 1e-4f ? 1f : 0f;
        return (viewMin - contMin) / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalized: 0.25 with 200 hidden puts the content's minimum 50 below the
    /// view's. The value is not clamped, and the axis switches and movementType are not consulted.
    /// A real move also clears the velocity of both axes, so inertia does not carry the content
    /// away again.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content is null || !TryGetBounds(out var view, out var cont)) return;
        float hidden = Axis(cont.size, axis) - Axis(view.size, axis);
        float wantedMin = Axis(view.min, axis) - value * hidden;
        float shift = wantedMin - Axis(cont.min, axis);
        if (MathF.Abs(shift) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        content.anchoredPosition = p;
        _velocity = Vector2.Zero;
        ReportChange();
    }

    // ---- dragging ----------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null || !IsActiveAndEnabled) return;
        // From the press position, so the content stays under the finger across the drag threshold.
        if (!PointerInContentSpace(eventData.pressPosition, out _pointerStart)) return;
        _velocity = Vector2.Zero;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !IsActiveAndEnabled) return;
        if (!PointerInContentSpace(eventData.position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        // The bounds are read at the content's current position, so the check takes the step from
        // there, not the whole travel.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic && TryGetBounds(out var view, out _))
        {
            // Pulled past the end the content follows less and less, like a rubber band.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = Engine.Current.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float pos = Axis(position, axis), v = Axis(_velocity, axis), off = Axis(offset, axis);
                // The spring works even with inertia off, and replaces the glide only on the axis
                // that is past its end.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref v, MathF.Max(elasticity, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of the frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    pos += v * dt;
                }
                else
                {
                    v = 0f;
                }
                SetAxis(ref position, axis, pos);
                SetAxis(ref _velocity, axis, v);
            }
            // The glide may have crossed an edge in this very frame, so the new position is
            // checked before it is applied.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Speed is taken from the content, not the pointer, so resistance and clamping are
            // included. Blending evens out jerky frames: a dt of 0.02 takes 20% of the new value,
            // 0.1 or more takes it whole.
            var newVelocity = (content.anchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }
        _previousPosition = content.anchoredPosition;
        ReportChange();
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.anchoredPosition = position;
    }

    private void ReportChange()
    {
        var n = normalizedPosition;
        if (n == _lastReported) return;
        // Stored before the call, so a handler that sets the same position again does not cause
        // another report.
        _lastReported = n;
        onValueChanged.Invoke(n);
    }

    // ---- bounds ------------------------------------------------------------------------------

    /// <summary>The view and the content's bounds, both in the content's parent space.</summary>
    private bool TryGetBounds(out Rect view, out Rect cont)
    {
        view = cont = default;
        if (content is not { IsAlive: true }) return false;
        var parentLayout = content.parentRect?.ComputeLayout() ?? new RectLayout(default, Matrix4x4.Identity);
        if (!TryMap(viewRect.ComputeLayout(), parentLayout, out view)) return false;
        if (!TryMap(content.ComputeLayout(), parentLayout, out cont)) return false;
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var excess = view.size - cont.size;
        // A 120-wide content in a 200-wide view has 80 to spare: pivot 0 adds it all on the right,
        // pivot 0.5 adds 40 on each side. The hidden length therefore does not go negative, and a
        // small content has one resting place.
        var pivot = content.pivot;
        float x0 = cont.xMin, x1 = cont.xMax, y0 = cont.yMin, y1 = cont.yMax;
        if (excess.X > 0) { x0 -= excess.X * pivot.X; x1 += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { y0 -= excess.Y * pivot.Y; y1 += excess.Y * (1 - pivot.Y); }
        cont = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    /// <summary>
    /// Goes through screen space and takes all four corners, because under rotation any of them can
    /// be the extreme one.
    /// </summary>
    private static bool TryMap(RectLayout source, RectLayout target, out Rect bounds)
    {
        bounds = default;
        var r = source.Local;
        Span<Vector2> pts = stackalloc Vector2[] { r.min, r.max, new(r.xMin, r.yMax), new(r.xMax, r.yMin) };
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in pts)
        {
            if (!target.ToLocalPoint(source.ToScreenPoint(p), out var l)) return false;
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        // The target's local origin is its pivot; content positions are relative to the anchor reference,
        // but only differences of these bounds are used, so the common origin cancels out.
        bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    private bool PointerInContentSpace(Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = content?.parentRect;
        if (parent is null) return false;
        return parent.ComputeLayout().ToLocalPoint(screen, out local);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !TryGetBounds(out var view, out var cont)) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = cont.min + delta;
        var max = cont.max + delta;
        if (horizontal)
        {
            // A left edge 30 to the right of the view's gives -30. The small tolerance keeps
            // rounding errors from waking the spring.
            if (min.X > view.xMin + 1e-3f) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax - 1e-3f) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax - 1e-3f) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin + 1e-3f) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// The overshoot left visible for a given pull, with the pull's sign; it stays below viewSize.
    /// A pull of 100 in a 200-wide view gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards a target (the usual smooth-damp step).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x and stays between 0 and 1 for positive x, so a long frame cannot blow
        // up the step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or crossed the target; landing exactly on it with zero
        // velocity keeps the content from swinging past.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
