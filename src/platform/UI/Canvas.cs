using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// The root of a UI tree. A root canvas covers the phone screen: its rectangle is the screen
/// divided by the scale factor (from a <see cref="CanvasScaler"/> on the node when there is one).
/// Canvases draw in increasing <see cref="sortingOrder"/>; camera canvases come before overlay ones.
/// A canvas inside another canvas is part of the outer one's tree.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas; without one it behaves as an overlay.</summary>
    public Camera? worldCamera;
    /// <summary>Content data of camera canvases. The canvas is laid out and drawn in screen space either way, so it does not move the canvas.</summary>
    public float planeDistance = 100f;
    public int sortingOrder;

    [ContentField] private float _scaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = node is null ? null : Node.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) return scaler.ComputeScaleFactor(pixelSize);
            return _scaleFactor;
        }
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>Size of the screen the canvas covers, in phone pixels.</summary>
    public Vector2 pixelSize => new(Screen.Width, Screen.Height);

    public RectTransform rectTransform => RectTransform.Ensure(Node);

    /// <summary>True when no canvas encloses this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var n = Node.Parent; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { } c && c.Enabled) root = c;
            return root;
        }
    }

    /// <summary>The camera whose screen the canvas is drawn on, or null for overlays.</summary>
    public Camera? EffectiveCamera => renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { IsAlive: true } cam ? cam : null;

    protected override void Awake() => RectTransform.Ensure(Node);

    protected override void OnEnable() => LiveSet<Canvas>.Current.Add(this);

    protected override void OnDisable() => LiveSet<Canvas>.Current.Remove(this);

    /// <summary>Runs the layout of every canvas now (fitters, grids), as drawing and pointer events do each frame.</summary>
    public static void ForceUpdateCanvases() => CanvasTraversal.UpdateLayout();

    /// <summary>The root rectangle is driven: it spans the screen in canvas units, pivot in the middle.</summary>
    internal RectLayout ComputeRootLayout(RectTransform rt)
    {
        float s = scaleFactor;
        var screen = pixelSize;
        var size = screen / s;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = size * 0.5f;
        var m = Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        return new RectLayout(new Rect(-size * 0.5f, size), m);
    }
}
