using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// A visible UI element: it draws into the frame's <see cref="UIDrawList"/> and, when
/// <see cref="raycastTarget"/> is set, catches pointer rays over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Catches touches: the element takes pointer events and blocks what lies behind it.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint from a control's colour transition, multiplied into <see cref="color"/> when drawn.</summary>
    internal Color tintColor = Color.White;

    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private double _fadeStart;
    private float _fadeDuration;

    public RectTransform rectTransform => RectTransform.Ensure(Node);

    /// <summary>The nearest enclosing enabled canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { } c && c.Enabled) return c;
            return null;
        }
    }

    protected override void Awake() => RectTransform.Ensure(Node);

    /// <summary>Writes the element's drawing; local coordinates are the rectangle's.</summary>
    protected abstract void OnPopulateMesh(UIDrawContext context);

    internal void Populate(UIDrawContext context) => OnPopulateMesh(context);

    /// <summary>Whether a screen point falls on the element's rectangle (masks and canvas groups not considered).</summary>
    public bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Fades the transition tint to <paramref name="target"/> over real time; zero duration is immediate.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f || !Engine.HasCurrent)
        {
            tintColor = _fadeFrom = _fadeTo = target;
            _fadeDuration = 0f;
            return;
        }
        if (target == _fadeTo && _fadeDuration > 0f) return;
        _fadeFrom = tintColor;
        _fadeTo = target;
        _fadeStart = Engine.Current.Clock.RealTimeAsDouble;
        _fadeDuration = duration;
    }

    /// <summary>Advances a running tint fade (called by the control that started it, every frame).</summary>
    internal void AdvanceFade()
    {
        if (_fadeDuration <= 0f) return;
        float t = (float)((Engine.Current.Clock.RealTimeAsDouble - _fadeStart) / _fadeDuration);
        if (t >= 1f)
        {
            tintColor = _fadeTo;
            _fadeDuration = 0f;
        }
        else
        {
            tintColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        }
    }
}
