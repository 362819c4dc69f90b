using System.Numerics;

namespace Kestrel.Platform.Input;

/// <summary>
/// Keyboard, mouse and touch input of the current frame. The mouse on the phone screen is
/// touch 0: pressing the left button begins it, moving while held moves it, releasing ends it.
/// Positions are phone pixels with the origin at the bottom-left.
/// </summary>
public static class Input
{
    private static InputSystem Sys => InputSystem.Current;

    public static int touchCount => Sys.Touches.Count;

    public static Touch GetTouch(int index) => Sys.Touches[index];

    public static Touch[] touches => Sys.Touches.ToArray();

    /// <summary>When false only the first touch is reported (applies to the whole app).</summary>
    public static bool multiTouchEnabled
    {
        get => Sys.multiTouchEnabled;
        set => Sys.multiTouchEnabled = value;
    }

    public static bool touchSupported => true;

    public static Vector3 mousePosition => new(Sys.Frame.mousePosition, 0f);

    /// <summary>True while the mouse is over the phone screen.</summary>
    public static bool mousePresent => Sys.Frame.mousePresent;

    public static Vector2 mouseScrollDelta => Sys.Frame.mouseScrollDelta;

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && Sys.Frame.mouseButtons[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && Sys.Frame.mouseButtons[button] && !Sys.Previous.mouseButtons[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !Sys.Frame.mouseButtons[button] && Sys.Previous.mouseButtons[button];

    public static bool GetKey(KeyCode key) => Sys.Frame.keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => Sys.Frame.keys.Contains(key) && !Sys.Previous.keys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !Sys.Frame.keys.Contains(key) && Sys.Previous.keys.Contains(key);

    public static bool anyKey => Sys.Frame.keys.Count > 0 || Sys.Frame.mouseButtons.Any(b => b);

    public static bool anyKeyDown
    {
        get
        {
            var now = Sys.Frame;
            var before = Sys.Previous;
            foreach (var k in now.keys)
                if (!before.keys.Contains(k)) return true;
            for (int i = 0; i < 3; i++)
                if (now.mouseButtons[i] && !before.mouseButtons[i]) return true;
            return false;
        }
    }
}
