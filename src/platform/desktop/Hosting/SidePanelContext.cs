using Raylib_cs;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// The side panel's area in window pixels (top-left origin) and a cursor that sections move
/// down as they take bands of it, so sections stack without knowing each other.
/// </summary>
public sealed class SidePanelContext
{
    internal SidePanelContext(Rectangle bounds, float padding)
    {
        Bounds = bounds;
        Padding = padding;
        CursorY = bounds.Y + padding;
    }

    public Rectangle Bounds { get; }
    public float Padding { get; }

    /// <summary>Top of the space not yet taken.</summary>
    public float CursorY { get; private set; }

    public float Remaining => Math.Max(0f, Bounds.Y + Bounds.Height - Padding - CursorY);

    /// <summary>Reserves a band of the given height (less if the panel is full) across the panel's inner width.</summary>
    public Rectangle Take(float height)
    {
        float h = Math.Clamp(height, 0f, Remaining);
        var band = new Rectangle(Bounds.X + Padding, CursorY, Bounds.Width - 2 * Padding, h);
        CursorY += h + (h > 0 ? Padding * 0.5f : 0f);
        return band;
    }
}
