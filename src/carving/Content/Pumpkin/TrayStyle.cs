using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Colours and sizes of the customization tray (720 × 1560 design pixels).</summary>
internal static class TrayStyle
{
    public const float TabBarHeight = 132f;
    public const float PanelHeight = 520f;
    public const float Height = TabBarHeight + PanelHeight;
    /// <summary>How far down the tray sits when closed: only the tab bar shows.</summary>
    public const float ClosedOffset = -PanelHeight;
    public const float SlideSeconds = 0.35f;

    // Opaque: nothing of the camera picture shows through the tray.
    public static readonly Color TabBar = new(0.13f, 0.08f, 0.2f, 1f);
    public static readonly Color Tab = new(0.24f, 0.15f, 0.34f);
    public static readonly Color Panel = new(0.09f, 0.06f, 0.14f, 1f);
    public static readonly Color Card = new(0.2f, 0.13f, 0.28f);
    public static readonly Color Accent = new(1f, 0.55f, 0.12f);
    public static readonly Color Text = new(0.98f, 0.93f, 0.85f);
    public static readonly Color Muted = new(0.7f, 0.62f, 0.75f);
}
