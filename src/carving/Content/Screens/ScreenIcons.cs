using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Screens;

/// <summary>White pictures for the carving prompts (tint them with the image colour).</summary>
public static class ScreenIcons
{
    private static Sprite? _viewfinder, _movePhone;

    /// <summary>Four corner brackets of a camera viewfinder.</summary>
    public static Sprite Viewfinder()
    {
        if (_viewfinder is not null) return _viewfinder;
        var c = new PixelCanvas(420, 420);
        c.CornerBrackets(10, 10, 400, 400, 80, 12, Color.White);
        return _viewfinder = c.ToSprite("Viewfinder");
    }

    /// <summary>A phone between two curved arrows: move it around.</summary>
    public static Sprite MovePhone()
    {
        if (_movePhone is not null) return _movePhone;
        var c = new PixelCanvas(128, 128);
        c.RoundRectOutline(46, 26, 36, 76, 8, 6, Color.White);
        c.RoundRect(58, 32, 12, 4, 2, Color.White);
        c.Arc(64, 64, 54, 6, 150, 210, Color.White);
        c.Polygon([new Vector2(4, 40), new Vector2(22, 42), new Vector2(12, 26)], Color.White);
        c.Arc(64, 64, 54, 6, -30, 30, Color.White);
        c.Polygon([new Vector2(124, 88), new Vector2(106, 86), new Vector2(116, 102)], Color.White);
        return _movePhone = c.ToSprite("Move Phone");
    }
}
