using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.App.Automation;

public enum ScriptStatus { Running, Completed, Failed }

/// <summary>
/// Plays a script against the host, one call of <see cref="Tick"/> per frame. Timed steps spread
/// their motion over frames so the tracking sees the phone move as a hand would move it. Log
/// waits match in order: each one searches from after the line the previous wait matched.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly IAutomationHost _host;
    private int _current = -1;
    private double _elapsed;
    private int _phase;
    private int _logCursor;
    private Vector2 _pointer;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, IAutomationHost host)
    {
        _steps = steps;
        _host = host;
    }

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;

    /// <summary>Why the script failed, naming the step.</summary>
    public string? Failure { get; private set; }

    public ScriptStep? CurrentStep => _current >= 0 && _current < _steps.Count ? _steps[_current] : null;

    /// <summary>Advances by one frame of <paramref name="dt"/> seconds.</summary>
    public ScriptStatus Tick(double dt)
    {
        if (Status != ScriptStatus.Running) return Status;
        if (_current < 0) Begin(0);
        // Instant steps run back to back within the frame; timed ones hold the frame.
        for (int guard = 0; guard < 1000 && Status == ScriptStatus.Running; guard++)
        {
            var step = _steps[_current];
            bool done = Run(step, dt);
            if (Status != ScriptStatus.Running) break;
            if (!done) break;
            dt = 0;
            if (_current + 1 >= _steps.Count)
            {
                Status = ScriptStatus.Completed;
                Log.Info("Script: completed");
                break;
            }
            Begin(_current + 1);
        }
        return Status;
    }

    private void Begin(int index)
    {
        _current = index;
        _elapsed = 0;
        _phase = 0;
        if (_steps.Count == 0)
        {
            Status = ScriptStatus.Completed;
            return;
        }
        Log.Info("Script: " + _steps[index].Describe());
    }

    private void Fail(ScriptStep step, string why)
    {
        Status = ScriptStatus.Failed;
        Failure = $"{step.Describe()} failed: {why}";
        Log.Error("Script::ERROR: " + Failure);
    }

    /// <summary>Runs a step for one frame; true when it has finished.</summary>
    private bool Run(ScriptStep s, double dt)
    {
        double before = _elapsed;
        _elapsed += dt;
        string? error;
        switch (s.Kind)
        {
            case "wait":
                return _elapsed >= s.Seconds - 1e-9;
            case "place":
                _host.PlacePhone(s.Vector, s.Target);
                return true;
            case "move":
                _host.MovePhone(s.Vector * Portion(s, before));
                return _elapsed >= s.Seconds - 1e-9;
            case "turn":
            {
                float p = Portion(s, before);
                _host.TurnPhone(s.Yaw * p, s.Pitch * p);
                return _elapsed >= s.Seconds - 1e-9;
            }
            case "orbit":
                Orbit(s, Portion(s, before));
                return _elapsed >= s.Seconds - 1e-9;
            case "tap":
                return Press(s.Point, 0);
            case "hold":
                return Press(s.Point, s.Seconds);
            case "tapNode":
            case "holdNode":
                if (_phase == 0)
                {
                    if (!_host.TryGetNodeScreenPoint(s.Text, out var at, out error))
                    {
                        Fail(s, error ?? "node not found");
                        return false;
                    }
                    _pointer = at;
                }
                else if (s.Yaw != 0)
                    _host.TurnPhone(s.Yaw * Portion(s, before), 0);
                return Press(_pointer, s.Kind == "holdNode" ? s.Seconds : 0);
            case "drag":
                return Drag(s);
            case "key":
                // The press shows in the next frame; the step ends once that frame has run.
                if (_phase == 1) return true;
                if (!_host.PressKey(s.Text, out error)) Fail(s, error ?? "unknown key");
                _phase = 1;
                return false;
            case "drawing":
                bool loaded = s.Text == "sample" ? _host.LoadSampleDrawing(s.Number, out error) : _host.LoadDrawing(s.Text, out error);
                if (!loaded) Fail(s, error ?? "could not load the drawing");
                return true;
            case "waitLog":
                return WaitFor(s, s.Text);
            case "waitState":
                return WaitFor(s, "New State: " + s.Text);
            case "screenshot":
                if (!_host.Screenshot(s.Text, out error)) Fail(s, error ?? "could not write the screenshot");
                return true;
            case "windowScreenshot":
                if (!_host.WindowScreenshot(s.Text, out error)) Fail(s, error ?? "could not write the screenshot");
                return true;
            default:
                Fail(s, "unknown step");
                return false;
        }
    }

    /// <summary>The share of a timed step's motion that falls in this frame.</summary>
    private float Portion(ScriptStep s, double before)
    {
        if (s.Seconds <= 0) return before == 0 ? 1f : 0f;
        double a = Math.Min(before, s.Seconds), b = Math.Min(_elapsed, s.Seconds);
        return (float)((b - a) / s.Seconds);
    }

    private void Orbit(ScriptStep s, float portion)
    {
        var pos = _host.PhonePosition;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw * portion * MathF.PI / 180f);
        var next = s.Target + Vector3.Transform(pos - s.Target, rot);
        _host.PlacePhone(next, s.Target);
    }

    /// <summary>
    /// Down in the first frame, up once <paramref name="hold"/> seconds passed (at least one frame
    /// later). A tap (no hold) presses and releases within its first frame, as a quick click does;
    /// the input delivers the two in frames of their own. The step ends a frame later either way.
    /// </summary>
    private bool Press(Vector2 at, double hold)
    {
        if (_phase == 0)
        {
            _host.PointerDown(at);
            if (hold <= 0) _host.PointerUp(at);
            _phase = 1;
            _elapsed = 0;
            return false;
        }
        if (hold <= 0) return true;
        if (_elapsed < hold - 1e-9) return false;
        _host.PointerUp(at);
        return true;
    }

    private bool Drag(ScriptStep s)
    {
        if (_phase == 0)
        {
            _host.PointerDown(s.Point);
            _phase = 1;
            _elapsed = 0;
            return false;
        }
        float t = s.Seconds <= 0 ? 1f : (float)Math.Min(1, _elapsed / s.Seconds);
        var at = Vector2.Lerp(s.Point, s.Point2, t);
        _host.PointerMove(at);
        if (t < 1f) return false;
        _host.PointerUp(at);
        return true;
    }

    private bool WaitFor(ScriptStep s, string text)
    {
        var lines = _host.LogLines;
        for (int i = _logCursor; i < lines.Count; i++)
        {
            // The runner's own lines quote what it waits for; they must not satisfy the wait.
            if (lines[i].Contains("Script: ", StringComparison.Ordinal)) continue;
            if (lines[i].Contains(text, StringComparison.Ordinal))
            {
                _logCursor = i + 1;
                return true;
            }
        }
        if (_elapsed >= s.Timeout) Fail(s, $"timed out after {s.Timeout:0.##} s waiting for \"{text}\"");
        return false;
    }
}
