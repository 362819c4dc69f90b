/*
 * Draws the panel beside the phone view and handles its clicks and typing in the same pass. Draw
 * works from top to bottom: each row takes its band from the panel context, so the order of calls
 * is the layout. Buttons act at once on the device, the drawing area or the flags in the phone
 * controls. A typed path goes through Submit to the load callback, and results come back through
 * Say, whose message is drawn last and so can appear in the frame that caused it.
 */
using Kestrel.Platform.Desktop.Media.Microphone;
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Drawing;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.Simulation;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>The side panel: the simulated phone's status and the controls for the room and the drawing.</summary>
public sealed class SimulatorPanel : ISidePanel
{
    private readonly PanelUi _ui;
    private readonly SimulatedARDevice _device;
    private readonly DrawingArea _drawing;
    private readonly PhoneControls _controls;
    private readonly Func<string, bool> _loadDrawing;
    private readonly TrackingServices _services;
    private string _path = "";
    /// <summary>
    /// Changed only in PathField. The app reads it through TypingPath before each frame and turns
    /// off the phone's own keys while it is true, so typed letters don't trigger shortcuts.
    /// </summary>
    private bool _pathFocused;
    private string? _message;
    private bool _messageIsError;
    /// <summary>
    /// Compared with the engine's real-time clock, in seconds.
    /// </summary>
    private double _messageUntil;

    public SimulatorPanel(PanelUi ui, SimulatedARDevice device, DrawingArea drawing, PhoneControls controls, TrackingServices services,
        Func<string, bool> loadDrawing)
    {
        _services = services;
        _ui = ui;
        _device = device;
        _drawing = drawing;
        _controls = controls;
        _loadDrawing = loadDrawing;
    }

    /// <summary>True while the path field takes the keyboard.</summary>
    public bool TypingPath => _pathFocused;

    /// <summary>Shows a line under the controls for a few seconds.</summary>
    public void Say(string message, bool error)
    {
        // There is one message slot: a new message replaces the old one and starts its own eight
        // seconds.
        _message = message;
        _messageIsError = error;
        _messageUntil = Engine.Current.Clock.RealTimeAsDouble + 8;
    }

    public void Draw(SidePanelContext panel)
    {
        const float title = 19f, body = 15f, row = 34f;
        Heading(panel, "Simulated phone", title);
        // The tracking services can be absent, so each is read with a fallback: no session shows
        // None, and missing planes or clouds show 0.
        var session = _services.Session;
        var state = session?.state ?? ARSessionState.None;
        Line(panel, $"Session: {state}", body, state == ARSessionState.SessionTracking ? PanelUi.Good : PanelUi.Accent);
        var images = _services.Images;
        // Null both when there is no image manager and when it has no trackables yet; the two
        // cases share the "not seen yet" text.
        var box = images?.trackables.Values.FirstOrDefault();
        // What the phone knows now: with image tracking off, a print seen earlier keeps its last state, which is not news.
        bool imagesOn = images is { IsActiveAndEnabled: true };
        string boxLine = box is null ? "Box print: not seen yet"
            : !imagesOn ? "Box print: not looked for (image tracking off)"
            : $"Box print: {box.trackingState}";
        // Needs both tests: a print whose last state was Tracking is still drawn dim once image
        // tracking is off.
        Line(panel, boxLine, body, imagesOn && box?.trackingState == TrackingState.Tracking ? PanelUi.Good : PanelUi.DimText);
        var planes = _services.Planes;
        var clouds = _services.Clouds;
        Line(panel, $"Planes: {planes?.trackableCount ?? 0}    Feature points: {clouds?.featurePointCount ?? 0}", body, PanelUi.TextColor);
        var p = _device.Phone.Position;
        Line(panel, $"Phone at ({Readout.Number(p.X)}, {Readout.Number(p.Y)}, {Readout.Number(p.Z)}) m, {_device.CurrentFacing} camera", body, PanelUi.DimText);
        panel.Take(6);

        Heading(panel, "Drawing on the box", title);
        var r = ControlRow(panel, row);
        // Two buttons with an 8 pixel gap: a 560 wide row gives 276 each, the second starting at
        // 284. The camera rows below reuse this width.
        float half = (r.Width - 8) / 2;
        if (_ui.Button(new Rectangle(r.X, r.Y, half, r.Height), _controls.DrawMode ? "Draw mode: on (Tab)" : "Draw mode (Tab)", _controls.DrawMode))
            _controls.DrawMode = !_controls.DrawMode;
        if (_ui.Button(new Rectangle(r.X + half + 8, r.Y, half, r.Height), "Clear drawing"))
        {
            _drawing.Clear();
            Say("The drawing area is blank again.", false);
        }
        r = ControlRow(panel, row);
        int n = DrawingArea.SampleCount;
        // Shares the row after taking out the 6 pixel gaps; four buttons in 560 pixels would get
        // (560 - 18) / 4 = 135.5 each.
        float w = (r.Width - (n - 1) * 6) / n;
        for (int i = 0; i < n; i++)
            if (_ui.Button(new Rectangle(r.X + i * (w + 6), r.Y, w, r.Height), $"Face {i + 1}") && _drawing.TryLoadSample(i, out _))
                Say($"Sample face \"{DrawingArea.SampleNames[i]}\" drawn on the box.", false);
        Line(panel, "Load a PNG or JPEG: type its path or drop it on the window.", 13f, PanelUi.DimText);
        r = ControlRow(panel, row);
        // The field and its button split the row: at 560 wide the field takes 482, then an 8 pixel
        // gap, then the 70 pixel button.
        PathField(new Rectangle(r.X, r.Y, r.Width - 78, r.Height));
        // Enabled by the same trimmed-length test that Submit makes, so a path of blanks can't be
        // sent.
        if (_ui.Button(new Rectangle(r.X + r.Width - 70, r.Y, 70, r.Height), "Load", enabled: _path.Trim().Length > 0))
            Submit();
        panel.Take(6);

        Heading(panel, "Camera", title);
        r = ControlRow(panel, row);
        // Label and highlight are computed before the click is handled, so a toggle shows in the
        // next frame.
        if (_ui.Button(new Rectangle(r.X, r.Y, half, r.Height), _device.Phone.LensCovered ? "Uncover lens (C)" : "Cover lens (C)", _device.Phone.LensCovered))
            _device.Phone.LensCovered = !_device.Phone.LensCovered;
        if (_ui.Button(new Rectangle(r.X + half + 8, r.Y, half, r.Height), "Back to start"))
            _device.Phone.PlaceAt(RoomModel.StartCameraPosition, RoomModel.StartLookTarget);
        // Without a microphone no row is taken, and the rows below move up.
        if (Microphone is { } mic)
        {
            r = ControlRow(panel, row);
            if (_ui.Button(r, $"Microphone: {mic.Describe()}", mic.Source is MicrophoneSource.Tone or MicrophoneSource.File))
            {
                // Each click moves one step: System, Tone, File, Off, then System again. File is
                // skipped when no WAV file is set, because there would be nothing to play.
                mic.Source = mic.Source switch
                {
                    MicrophoneSource.System => MicrophoneSource.Tone,
                    MicrophoneSource.Tone => string.IsNullOrEmpty(mic.WavFile) ? MicrophoneSource.Off : MicrophoneSource.File,
                    MicrophoneSource.File => MicrophoneSource.Off,
                    _ => MicrophoneSource.System,
                };
                // Describe runs after the switch, so the message names the new source.
                Say($"Microphone: {mic.Describe()}. Videos recorded from now on take this sound.", false);
            }
        }
        r = ControlRow(panel, row);
        // The app's overlay pass reads these two flags to decide what to draw over the phone view.
        if (_ui.Button(new Rectangle(r.X, r.Y, half, r.Height), "Debug (F1)", _controls.DebugOverlay)) _controls.DebugOverlay = !_controls.DebugOverlay;
        if (_ui.Button(new Rectangle(r.X + half + 8, r.Y, half, r.Height), "Help (H)", _controls.Help)) _controls.Help = !_controls.Help;

        if (_message is not null && Engine.Current.Clock.RealTimeAsDouble < _messageUntil)
        {
            panel.Take(4);
            // Wraps to the width of the control rows: a 700 pixel panel with padding 12 leaves
            // 676, which is capped at 560.
            foreach (var line in Wrap(_message, Math.Min(panel.Bounds.Width - 2 * panel.Padding, MaxControlWidth), body))
                Line(panel, line, body, _messageIsError ? PanelUi.Bad : PanelUi.Good);
        }
    }

    /// <summary>The microphone the panel's switch changes (the desktop host's); no switch without one.</summary>
    public DesktopMicrophone? Microphone { get; set; }

    /// <summary>
    /// A row of controls, no wider than <see cref="MaxControlWidth"/>: in a wide window the panel
    /// runs to the window's edge, and buttons stretched across all of it are hard to read and aim at.
    /// </summary>
    private static Rectangle ControlRow(SidePanelContext panel, float height)
    {
        // Takes the full-width band, then narrows only the returned rectangle, so the next row
        // still starts below it.
        var band = panel.Take(height);
        band.Width = Math.Min(band.Width, MaxControlWidth);
        return band;
    }

    /// <summary>Widest a row of the panel's controls (and its message lines) gets, in window pixels.</summary>
    public const float MaxControlWidth = 560f;

    private void Heading(SidePanelContext panel, string text, float size)
    {
        var r = panel.Take(_ui.LineHeight(size));
        _ui.Text(text, new Vector2(r.X, r.Y), size, PanelUi.Accent, bold: true);
    }

    private void Line(SidePanelContext panel, string text, float size, RColor color)
    {
        var r = panel.Take(_ui.LineHeight(size));
        _ui.Text(text, new Vector2(r.X, r.Y), size, color);
    }

    /// <summary>
    /// Greedy word wrap: words join the line while the measured result fits. A single word wider
    /// than the limit gets a line of its own and is not broken.
    /// </summary>
    private IEnumerable<string> Wrap(string text, float width, float size)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length test keeps an overlong first word from yielding an empty line before it.
            if (line.Length > 0 && _ui.Measure(next, size) > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }

    private void PathField(Rectangle r)
    {
        var mouse = Raylib.GetMousePosition();
        // Each left press decides focus anew: inside the field gives it the keyboard, anywhere
        // else takes it away. Frames without a press leave it unchanged.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pathFocused = Raylib.CheckCollisionPointRec(mouse, r);
        Raylib.DrawRectangleRec(r, new RColor(22, 24, 28, 255));
        Raylib.DrawRectangleLinesEx(r, 1.5f, _pathFocused ? PanelUi.Accent : new RColor(80, 86, 98, 255));
        if (_pathFocused)
        {
            // Raylib queues typed characters and returns 0 when the queue is empty, so several
            // typed in one frame all arrive. Codes below 32 are control characters and are
            // dropped; a full field still drains the queue.
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
                if (c >= 32 && _path.Length < 1024) _path += char.ConvertFromUtf32(c);
            if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _path.Length > 0)
                _path = _path[..^1];
            // Enter loads the file and gives the keyboard back to the phone.
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            {
                Submit();
                _pathFocused = false;
            }
            // Escape only gives up the keyboard; the typed path stays.
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _pathFocused = false;
        }
        // The example path appears only while the field is empty and unfocused. It is never stored
        // in _path, so it can't be submitted.
        string shown = _path.Length == 0 && !_pathFocused ? "/path/to/drawing.png" : _path;
        // Keep the end of a long path in view.
        while (shown.Length > 1 && _ui.Measure(shown, 14f) > r.Width - 16) shown = shown[1..];
        // The caret blinks in half-second steps: at 3.2 s the doubled time truncates to 6, even,
        // so it shows; at 3.7 s it is 7 and hidden.
        _ui.Text(shown + (_pathFocused && (int)(Engine.Current.Clock.RealTimeAsDouble * 2) % 2 == 0 ? "|" : ""), new Vector2(r.X + 8, r.Y + (r.Height - 14) / 2), 14f,
            _path.Length == 0 && !_pathFocused ? PanelUi.DimText : PanelUi.TextColor);
    }

    private void Submit()
    {
        var path = _path.Trim();
        if (path.Length == 0) return;
        // The shell normally expands "~", file calls don't. Cutting two characters also drops the
        // slash, since Path.Combine would discard the home folder before a rooted second part.
        if (path.StartsWith("~/")) path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        // The result isn't needed here: the app's callback reports success or failure through Say.
        _loadDrawing(path);
    }
}
