/*
 * Keeps one vertical panel position per camera view, measured once in Start, and writes the
 * matching one when SwitchToMode is called. Until Start has run the panel is null and a switch
 * does nothing.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Selfie;

/// <summary>Moves its panel down by the navigation bar's height in the selfie view, clear of the bar.</summary>
public sealed class SelfieModeSwitcher : Component
{
    public RectTransform? navigationBar;
    [RuntimeState] public RectTransform? thisRect;
    [RuntimeState] public Dictionary<CameraViewMode, float> cameraModeMapping = new();

    protected override void Start()
    {
        thisRect = GetComponent<RectTransform>();
        // Both values are absolute: a bar 120 high gives -120 for the selfie view, whatever Y the
        // panel started at.
        cameraModeMapping = new Dictionary<CameraViewMode, float>
        {
            [CameraViewMode.Selfie] = -(navigationBar?.rect.height ?? 0f),
            [CameraViewMode.Rear] = thisRect?.anchoredPosition.Y ?? 0f,
        };
    }

    public void SwitchToMode(CameraViewMode mode)
    {
        if (thisRect is null || !cameraModeMapping.TryGetValue(mode, out var y)) return;
        thisRect.anchoredPosition = new Vector2(thisRect.anchoredPosition.X, y);
    }
}
