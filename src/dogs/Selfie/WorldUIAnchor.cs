using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Selfie;

/// <summary>A screen element that marks where the selfie dog should stand.</summary>
public sealed class WorldUIAnchor : Component
{
    [RuntimeState] public RectTransform? uiPoint;
    [RuntimeState] public Vector2 screenPoint;

    protected override void Awake() => uiPoint = GetComponent<RectTransform>();

    /// <summary>The ray from the camera (the main one when none is given) through the element's screen position.</summary>
    public Ray CalculateAnchorRay(Camera? camera = null)
    {
        camera ??= Camera.main;
        uiPoint ??= GetComponent<RectTransform>();
        var point = uiPoint?.WorldRect.center ?? Vector2.Zero;
        return camera?.ScreenPointToRay(point) ?? new Ray(Vector3.Zero, Vector3.UnitZ);
    }
}
