using System.Numerics;
using Kestrel.Platform.Content;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Content;

/// <summary>White icons for the capture screen's buttons (tint them with the image colour).</summary>
public static class CaptureIcons
{
    private static Sprite? _back, _cameraSwitch, _share;

    /// <summary>A left-pointing chevron.</summary>
    public static Sprite Back() => _back ??= new PixelCanvas(96, 96)
        .Path([new Vector2(58, 22), new Vector2(32, 48), new Vector2(58, 74)], 10f, Color.White)
        .ToSprite("Back Icon");

    /// <summary>A camera body with two turning arrows on its lens.</summary>
    public static Sprite CameraSwitch()
    {
        if (_cameraSwitch is not null) return _cameraSwitch;
        var c = new PixelCanvas(96, 96);
        c.RoundRect(30, 64, 20, 10, 3, Color.White); // viewfinder bump
        c.RoundRectOutline(12, 20, 72, 50, 10, 6, Color.White);
        c.Arc(48, 45, 14, 5, 30, 160, Color.White);
        c.Polygon([new Vector2(28, 50), new Vector2(42, 50), new Vector2(33, 40)], Color.White);
        c.Arc(48, 45, 14, 5, 210, 340, Color.White);
        c.Polygon([new Vector2(68, 40), new Vector2(54, 40), new Vector2(63, 50)], Color.White);
        return _cameraSwitch = c.ToSprite("Camera Switch Icon");
    }

    /// <summary>A box with an arrow rising out of it.</summary>
    public static Sprite Share()
    {
        if (_share is not null) return _share;
        var c = new PixelCanvas(96, 96);
        c.Path([new Vector2(34, 56), new Vector2(20, 56), new Vector2(20, 14), new Vector2(76, 14), new Vector2(76, 56), new Vector2(62, 56)], 7f, Color.White);
        c.Line(48, 30, 48, 82, 7f, Color.White);
        c.Path([new Vector2(32, 66), new Vector2(48, 84), new Vector2(64, 66)], 7f, Color.White);
        return _share = c.ToSprite("Share Icon");
    }
}
