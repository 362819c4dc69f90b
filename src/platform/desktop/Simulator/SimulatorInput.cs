using System.Numerics;
using Kestrel.Platform.Input;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// Feeds the engine's input from the window: the left mouse button on the phone view is touch 0,
/// keys are keys. A script can take the pointer over; while it does, the real mouse is ignored.
/// </summary>
public sealed class SimulatorInput : IInputBackend
{
    private static readonly (KeyboardKey raylib, KeyCode key)[] Keys = BuildKeys();

    private readonly Func<Vector2, Vector2?> _windowToScreen;
    private bool _pressStartedOnPhone;

    public SimulatorInput(Func<Vector2, Vector2?> windowToScreen) => _windowToScreen = windowToScreen;

    /// <summary>When false the real mouse does not touch the phone (draw mode, panel clicks, mouse look).</summary>
    public bool MouseTouchesPhone { get; set; } = true;

    /// <summary>
    /// A scripted finger: position in phone pixels and whether it is down; null gives the mouse back.
    /// Setting it queues the change (see <see cref="PushScriptedPointer"/>).
    /// </summary>
    public (Vector2 position, bool down)? ScriptedPointer
    {
        get => _scripted;
        set
        {
            if (value is { } v) PushScriptedPointer(v.position, v.down);
            else
            {
                _scriptedQueue.Clear();
                _scripted = null;
            }
        }
    }

    private (Vector2 position, bool down)? _scripted;
    private readonly Queue<(Vector2 position, bool down)> _scriptedQueue = new();

    /// <summary>
    /// Queues a scripted finger state. Each press and each release reaches the app in a frame of
    /// its own, so a press and release within one frame still make a tap, and two taps in a row
    /// stay two presses; moves without a change of the button collapse into the latest.
    /// </summary>
    public void PushScriptedPointer(Vector2 position, bool down) => _scriptedQueue.Enqueue((position, down));

    /// <summary>Whether scripted finger states are still waiting for their frame.</summary>
    public bool ScriptedPointerPending => _scriptedQueue.Count > 0;

    /// <summary>Keys a script holds for this frame.</summary>
    public HashSet<KeyCode> ScriptedKeys { get; } = new();

    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>
    /// A modal panel over the phone (the share sheet) sees the pointer first: given the phone
    /// point (null off the screen) and whether it is down, it returns true to keep it from the app.
    /// </summary>
    public Func<Vector2?, bool, bool>? PointerFilter { get; set; }

    public void Poll(InputState state)
    {
        if (_scriptedQueue.Count > 0)
        {
            var next = _scriptedQueue.Dequeue();
            while (_scriptedQueue.Count > 0 && _scriptedQueue.Peek().down == next.down) next = _scriptedQueue.Dequeue();
            _scripted = next;
        }
        if (_scripted is { } p)
        {
            bool taken = PointerFilter?.Invoke(p.position, p.down) ?? false;
            state.SetPointer(p.position, p.down && !taken);
        }
        else
        {
            var screen = _windowToScreen(Raylib.GetMousePosition());
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (PointerFilter?.Invoke(screen, down && (screen is not null || _pressStartedOnPhone)) ?? false)
            {
                _pressStartedOnPhone = false;
                state.mousePresent = screen is not null;
                if (screen is { } sp) state.mousePosition = sp;
                state.mouseButtons[0] = false;
                state.mouseScrollDelta = Vector2.Zero;
                PollKeys(state);
                return;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressStartedOnPhone = screen is not null && MouseTouchesPhone;
            if (!down) _pressStartedOnPhone = false;
            state.mousePresent = screen is not null;
            if (screen is { } s) state.mousePosition = s;
            state.mouseButtons[0] = down && _pressStartedOnPhone;
            state.mouseScrollDelta = Vector2.Zero;
        }
        PollKeys(state);
    }

    private void PollKeys(InputState state)
    {
        state.keys.Clear();
        if (KeyboardEnabled)
            foreach (var (raylib, key) in Keys)
                if (Raylib.IsKeyDown(raylib)) state.keys.Add(key);
        foreach (var k in ScriptedKeys) state.keys.Add(k);
    }

    public static bool TryParseKey(string name, out KeyCode key) => Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None;

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return list.ToArray();
    }
}
