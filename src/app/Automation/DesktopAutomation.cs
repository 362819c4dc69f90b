/*
 * Carries out script steps on the desktop simulator by driving SimulatorApp; ScriptRunner reaches
 * it through IAutomationHost. Pointer calls go either to the painting controls or to the scripted
 * input, depending on draw mode at that moment. Scripted keys stay down until EndFrame takes them
 * out, so it must run once per frame. Calls with an error parameter report the failures they
 * expect by returning false with a message.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.App.Automation;

/// <summary>Script steps acting on the desktop simulator: the phone, the pointer, keys, the drawing, screenshots.</summary>
public sealed class DesktopAutomation : IAutomationHost
{
    private readonly SimulatorApp _app;
    private readonly MemoryLogSink _log;
    /// <summary>
    /// Keys that were already down at the last EndFrame, and so leave at the next.
    /// </summary>
    private readonly HashSet<KeyCode> _releaseNextFrame = new();

    public DesktopAutomation(SimulatorApp app, MemoryLogSink log)
    {
        _app = app;
        _log = log;
    }

    /// <summary>Called once per frame after the engine stepped: keys pressed by the script are released.</summary>
    public void EndFrame()
    {
        // Release comes before marking, so a key outlasts the first EndFrame after its press and
        // goes at the second. H pressed in frame 1 is marked at the end of that frame, is still
        // down in frame 2 and is removed at its end.
        foreach (var k in _releaseNextFrame) _app.Input.ScriptedKeys.Remove(k);
        _releaseNextFrame.Clear();
        foreach (var k in _app.Input.ScriptedKeys) _releaseNextFrame.Add(k);
    }

    public Vector3 PhonePosition => _app.Phone.Position;

    public void PlacePhone(Vector3 position, Vector3 lookAt) => _app.Phone.PlaceAt(position, lookAt);

    public void MovePhone(Vector3 localDelta) => _app.Phone.MoveLocal(localDelta);

    public void TurnPhone(float yawDegrees, float pitchDegrees) => _app.Phone.Turn(yawDegrees, pitchDegrees);

    // In draw mode the finger paints on the box, as the mouse does; otherwise it touches the screen.
    public void PointerDown(Vector2 screenPoint)
    {
        if (_app.Controls.DrawMode) _app.Controls.Paint(screenPoint);
        else _app.Input.ScriptedPointer = (screenPoint, true);
    }

    public void PointerMove(Vector2 screenPoint)
    {
        if (_app.Controls.DrawMode) _app.Controls.Paint(screenPoint);
        else _app.Input.ScriptedPointer = (screenPoint, true);
    }

    public void PointerUp(Vector2 screenPoint)
    {
        if (_app.Controls.DrawMode) _app.Controls.EndPaint();
        else _app.Input.ScriptedPointer = (screenPoint, false);
    }

    public bool PressKey(string key, out string? error)
    {
        error = null;
        if (!SimulatorInput.TryParseKey(key, out var code))
        {
            error = $"unknown key '{key}'";
            return false;
        }
        // The simulator's own keys act at once; every key also reaches the app for one frame.
        switch (code)
        {
            case KeyCode.F1: _app.Controls.DebugOverlay = !_app.Controls.DebugOverlay; break;
            case KeyCode.H: _app.Controls.Help = !_app.Controls.Help; break;
            case KeyCode.Tab: _app.Controls.DrawMode = !_app.Controls.DrawMode; break;
            case KeyCode.C: _app.Phone.LensCovered = !_app.Phone.LensCovered; break;
        }
        _app.Input.ScriptedKeys.Add(code);
        return true;
    }

    public bool TryGetNodeScreenPoint(string nodeName, out Vector2 screenPoint, out string? error)
    {
        screenPoint = default;
        error = null;
        var node = Engine.Current.Scenes.FindNode(nodeName);
        if (node is null)
        {
            error = $"no active node named '{nodeName}'";
            return false;
        }
        if (node.GetComponent<RectTransform>() is { } rect)
        {
            // A UI rectangle is taken as phone pixels already, so no camera is involved: x 100
            // with width 200 gives 150.
            var r = rect.WorldRect;
            screenPoint = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            return true;
        }
        var camera = Camera.main;
        if (camera is null)
        {
            error = "no camera to see the node with";
            return false;
        }
        var p = camera.WorldToScreenPoint(node.Position);
        // Z at or below zero is behind the camera, where X and Y could still look valid. The upper
        // bounds are exclusive: on a 720-wide screen 719.5 passes and 720 fails.
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height)
        {
            error = $"'{nodeName}' is not on the phone screen";
            return false;
        }
        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public bool LoadDrawing(string file, out string? error) => _app.LoadDrawing(file, out error);

    public bool LoadSampleDrawing(int index, out string? error) => _app.Drawing.TryLoadSample(index, out error);

    public bool Screenshot(string file, out string? error) =>
        Save(() => _app.Host.SaveScreenshot(file), $"Screenshot: {file}", out error);

    public bool WindowScreenshot(string file, out string? error) =>
        Save(() => _app.Host.SaveWindowScreenshot(file), $"Screenshot of the window: {file}", out error);

    /// <summary>
    /// Logs after the write, so the line appears just for a save that succeeded. File errors such
    /// as a missing folder or denied access become false with a message; other exceptions go on to
    /// the caller.
    /// </summary>
    private static bool Save(Action save, string logLine, out string? error)
    {
        error = null;
        try
        {
            save();
            Log.Info(logLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// ScriptRunner keeps an index into this list between frames, so lines may be added at the end
    /// but not removed or reordered.
    /// </summary>
    public IReadOnlyList<string> LogLines => _log.Lines;
}
