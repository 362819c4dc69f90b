using System.Numerics;
using Kestrel.Platform.Desktop.Drawing;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Rendering;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// Moves the simulated phone from the keyboard and mouse, and paints on the box in draw mode:
/// WASD walk, Q/E down and up, Shift faster, arrows turn, right-drag look, wheel along the view,
/// Tab draw mode, C covers the lens, F1 debug overlay, H help.
/// </summary>
public sealed class PhoneControls
{
    public const float MouseLookDegreesPerPixel = 0.18f;
    public const float WheelMetres = 0.06f;

    private readonly SimulatedARDevice _device;
    private readonly DrawingArea _drawing;
    private bool _painting;

    public PhoneControls(SimulatedARDevice device, DrawingArea drawing)
    {
        _device = device;
        _drawing = drawing;
    }

    public bool DrawMode { get; set; }
    public bool DebugOverlay { get; set; }
    public bool Help { get; set; }

    /// <summary>False while a text field has the keyboard.</summary>
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>True while the right button turns the phone.</summary>
    public bool Looking { get; private set; }

    /// <summary>Reads the window's keys and mouse for one frame.</summary>
    public void Update(float dt, Vector2? mouseOnScreen)
    {
        var phone = _device.Phone;
        if (KeyboardEnabled)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) DebugOverlay = !DebugOverlay;
            if (Raylib.IsKeyPressed(KeyboardKey.H)) Help = !Help;
            if (Raylib.IsKeyPressed(KeyboardKey.Tab)) DrawMode = !DrawMode;
            if (Raylib.IsKeyPressed(KeyboardKey.C)) phone.LensCovered = !phone.LensCovered;

            float right = Axis(KeyboardKey.D, KeyboardKey.A), forward = Axis(KeyboardKey.W, KeyboardKey.S), up = Axis(KeyboardKey.E, KeyboardKey.Q);
            bool fast = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            if (right != 0 || forward != 0 || up != 0) phone.Move(right, forward, up, dt, fast);
            float yaw = Axis(KeyboardKey.Right, KeyboardKey.Left), pitch = Axis(KeyboardKey.Down, KeyboardKey.Up);
            if (yaw != 0 || pitch != 0) phone.TurnAtSpeed(yaw, pitch, dt);
        }

        Looking = Raylib.IsMouseButtonDown(MouseButton.Right) && (Looking || mouseOnScreen is not null);
        if (Looking)
        {
            var d = Raylib.GetMouseDelta();
            if (d != Vector2.Zero) phone.Turn(d.X * MouseLookDegreesPerPixel, d.Y * MouseLookDegreesPerPixel);
        }
        if (mouseOnScreen is not null)
        {
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) phone.MoveAlongView(wheel * WheelMetres);
        }

        if (DrawMode && mouseOnScreen is { } at && Raylib.IsMouseButtonDown(MouseButton.Left)) Paint(at);
        else if (_painting)
        {
            // A fast stroke ends where the button came up, not where the last frame saw it.
            if (DrawMode && mouseOnScreen is { } end && Raylib.IsMouseButtonReleased(MouseButton.Left)) Paint(end);
            _drawing.EndStroke();
            _painting = false;
        }
    }

    /// <summary>Paints where a screen point meets the drawing area, through the AR camera.</summary>
    public bool Paint(Vector2 screenPoint)
    {
        var camera = Camera.main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!_device.Room.Raycast(ray, 10f, out var hit) || hit.Kind != SurfaceKind.DrawingArea)
        {
            if (_painting) _drawing.EndStroke();
            _painting = false;
            return false;
        }
        if (_painting) _drawing.StrokeTo(hit.TextureCoord);
        else _drawing.BeginStroke(hit.TextureCoord);
        _painting = true;
        return true;
    }

    /// <summary>Ends the current stroke (the finger or mouse left the drawing).</summary>
    public void EndPaint()
    {
        if (_painting) _drawing.EndStroke();
        _painting = false;
    }

    private static float Axis(KeyboardKey positive, KeyboardKey negative) =>
        (Raylib.IsKeyDown(positive) ? 1f : 0f) - (Raylib.IsKeyDown(negative) ? 1f : 0f);
}
