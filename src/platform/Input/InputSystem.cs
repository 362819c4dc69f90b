using System.Numerics;

namespace Kestrel.Platform.Input;

/// <summary>
/// The input of one engine. At the start of each frame's input phase it polls the host's
/// backend into <see cref="State"/>, then derives this frame's presses, releases and touches
/// by comparing with the previous frame. Without a backend, <see cref="State"/> keeps what a
/// test or tool wrote into it.
/// </summary>
public sealed class InputSystem
{
    private readonly Engine _engine;
    private readonly InputState _frame = new();
    private readonly InputState _previous = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _touchPositions = new();
    private int _tickedFrame = -1;

    internal readonly List<EventSystem> eventSystems = new();

    private InputSystem(Engine engine)
    {
        _engine = engine;
        // The previous frame starts as "nothing held"; the mouse is where the host first puts it.
        _previous.mousePresent = false;
        _frame.mousePresent = false;
    }

    /// <summary>The input of the running engine, created on first use.</summary>
    public static InputSystem Current => For(Engine.Current);

    public static InputSystem For(Engine engine)
    {
        return engine.Subsystem(static e =>
        {
            var s = new InputSystem(e);
            e.AddSystem(FramePhase.Input, s.EnsureUpdated);
            return s;
        });
    }

    /// <summary>What the host holds down now; written by the backend or directly.</summary>
    public InputState State { get; } = new();

    public IInputBackend? Backend { get; set; }

    /// <summary>When false only the first touch is reported.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>This frame's input, as the app reads it.</summary>
    internal InputState Frame
    {
        get
        {
            EnsureUpdated();
            return _frame;
        }
    }

    internal InputState Previous
    {
        get
        {
            EnsureUpdated();
            return _previous;
        }
    }

    internal IReadOnlyList<Touch> Touches
    {
        get
        {
            EnsureUpdated();
            return _touches;
        }
    }

    /// <summary>Takes this frame's input once per frame; later calls in the same frame do nothing.</summary>
    internal void EnsureUpdated()
    {
        int frame = _engine.Clock.FrameCount;
        if (_tickedFrame == frame) return;
        _tickedFrame = frame;
        _frame.CopyTo(_previous);
        Backend?.Poll(State);
        State.CopyTo(_frame);
        BuildTouches();
    }

    private void BuildTouches()
    {
        var down = new SortedDictionary<int, Vector2>();
        if (_frame.mouseButtons[0]) down[0] = _frame.mousePosition;
        foreach (var kv in _frame.fingers)
            if (kv.Key != 0) down[kv.Key] = kv.Value;

        _touches.Clear();
        float dt = _engine.Clock.UnscaledDeltaTime;
        foreach (var (id, pos) in down)
        {
            var t = new Touch { fingerId = id, position = pos, deltaTime = dt };
            if (_touchPositions.TryGetValue(id, out var last))
            {
                t.deltaPosition = pos - last;
                t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                t.phase = TouchPhase.Began;
            }
            _touches.Add(t);
        }
        // Touches that were down last frame and are not now end in this frame, where they were last seen
        // (the mouse reports where it was released).
        foreach (var (id, last) in _touchPositions)
        {
            if (down.ContainsKey(id)) continue;
            var pos = id == 0 ? _frame.mousePosition : last;
            _touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = pos - last, phase = TouchPhase.Ended, deltaTime = dt });
        }
        _touches.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
        _touchPositions.Clear();
        foreach (var (id, pos) in down) _touchPositions[id] = pos;
        if (!multiTouchEnabled && _touches.Count > 1) _touches.RemoveRange(1, _touches.Count - 1);
    }
}
