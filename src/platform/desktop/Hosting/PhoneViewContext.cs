using System.Numerics;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// Handed to overlays, which draw over the phone view in window pixels after the screen is
/// shown: they are part of the window, not of the phone's screen, so captures leave them out.
/// </summary>
public sealed class PhoneViewContext
{
    internal PhoneViewContext(Rectangle view, int screenWidth, int screenHeight)
    {
        View = view;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    /// <summary>Where the phone screen is shown, in window pixels (top-left origin).</summary>
    public Rectangle View { get; }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>Window pixels per phone screen pixel.</summary>
    public float Scale => View.Height / ScreenHeight;

    /// <summary>A phone screen point (bottom-left origin) in window pixels.</summary>
    public Vector2 ScreenToWindow(Vector2 screenPoint) =>
        new(View.X + screenPoint.X * Scale, View.Y + (ScreenHeight - screenPoint.Y) * Scale);

    /// <summary>A window point in phone screen pixels (bottom-left origin); null outside the phone view.</summary>
    public Vector2? WindowToScreen(Vector2 windowPoint)
    {
        if (windowPoint.X < View.X || windowPoint.Y < View.Y || windowPoint.X >= View.X + View.Width || windowPoint.Y >= View.Y + View.Height)
            return null;
        return new Vector2((windowPoint.X - View.X) / Scale, ScreenHeight - (windowPoint.Y - View.Y) / Scale);
    }
}
