using System.Numerics;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Media;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>
/// The desktop's share sheet: a panel over the phone's screen showing the file, the subject and
/// the text, with Copy, Show in folder, Open and E-mail, and a line that says what each did. While
/// it is open it takes every touch, as a phone's share dialog does; Close (or a touch outside
/// the sheet) dismisses it.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private static readonly RColor Sheet = new(28, 30, 36, 245);
    private static readonly RColor Dim = new(0, 0, 0, 120);
    private static readonly RColor Button = new(58, 63, 74, 255);
    private static readonly RColor Text = new(232, 234, 240, 255);
    private static readonly RColor Faint = new(160, 165, 178, 255);
    private static readonly RColor Good = new(120, 215, 130, 255);
    private static readonly RColor Bad = new(245, 110, 100, 255);

    private readonly DesktopShareActions _actions;
    private bool _wasDown;
    private Vector2? _downAt;

    public DesktopShareSheet(DesktopShareActions? actions = null) => _actions = actions ?? new DesktopShareActions();

    /// <summary>The request shown; null while the panel is closed.</summary>
    public ShareRequest? Current { get; private set; }

    /// <summary>The last action's answer.</summary>
    public ShareOutcome? Outcome { get; private set; }

    public bool IsOpen => Current is not null;

    /// <summary>Draws text (the simulator's fonts); Raylib's own font when not set.</summary>
    public Action<string, Vector2, float, RColor, bool>? DrawText { get; set; }

    public SharePanelLayout Layout => SharePanelLayout.For(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Current = request;
        Outcome = null;
        // Shares come from a click, which ends with the release; only a new press counts.
        _wasDown = false;
        _downAt = null;
        Log.Info($"ShareSheet: sharing '{request.FilePath}', subject \"{request.Subject}\", text \"{request.Text}\"");
    }

    public void Close()
    {
        if (Current is null) return;
        Current = null;
        Log.Info("ShareSheet: closed");
    }

    public ShareOutcome? Run(string action)
    {
        if (Current is not { } r) return null;
        Outcome = action switch
        {
            "Copy" => _actions.Copy(r.FilePath),
            "Show in folder" => _actions.ShowInFolder(r.FilePath),
            "Open" => _actions.Open(r.FilePath),
            "E-mail" => _actions.Email(r.FilePath, r.Subject, r.Text),
            _ => null,
        };
        if (Outcome is { } o) Log.Info($"ShareSheet: {action}: {o.Message}");
        return Outcome;
    }

    /// <summary>
    /// The phone's pointer this frame (screen pixels, or null off the screen). While the panel is
    /// open it is consumed here (true): a press and release on a button runs it.
    /// </summary>
    public bool HandlePointer(Vector2? point, bool down)
    {
        if (!IsOpen) return false;
        if (down && !_wasDown) _downAt = point;
        if (!down && _wasDown && _downAt is { } start && point is { } end)
        {
            var layout = Layout;
            foreach (var (rect, name) in Buttons(layout))
                if (Contains(rect, start) && Contains(rect, end))
                {
                    if (name == "Close") Close();
                    else Run(name);
                    break;
                }
            if (IsOpen && !Contains(layout.Sheet, start) && !Contains(layout.Sheet, end)) Close();
        }
        if (!down) _downAt = null;
        _wasDown = down;
        return true;
    }

    public void Draw(PhoneViewContext view)
    {
        if (Current is not { } r) return;
        var layout = Layout;
        Raylib.DrawRectangleRec(view.View, Dim);
        var sheet = ToWindow(view, layout.Sheet);
        Raylib.DrawRectangleRounded(sheet, 0.06f, 8, Sheet);
        float s = view.Scale;
        float x = sheet.X + 24 * s * (Screen.Width / 720f);
        float y = sheet.Y + 22 * s;
        float title = 44 * s, body = 28 * s;
        Write("Share", new Vector2(x, y), title, Text, true);
        y += title * 1.5f;
        Write(Fit(Path.GetFileName(r.FilePath), body, sheet.Width - 48 * s), new Vector2(x, y), body, Text, true);
        y += body * 1.4f;
        Write(Fit($"Subject: {r.Subject}", body, sheet.Width - 48 * s), new Vector2(x, y), body, Faint, false);
        y += body * 1.4f;
        Write(Fit(r.Text, body, sheet.Width - 48 * s), new Vector2(x, y), body, Faint, false);
        if (Outcome is { } o)
        {
            y += body * 1.6f;
            foreach (var line in Wrap(o.Message, body * 0.9f, sheet.Width - 48 * s).Take(3))
            {
                Write(line, new Vector2(x, y), body * 0.9f, o.Succeeded ? Good : Bad, false);
                y += body * 1.15f;
            }
        }
        foreach (var (rect, name) in Buttons(layout))
        {
            var w = ToWindow(view, rect);
            Raylib.DrawRectangleRounded(w, 0.3f, 8, name == "Close" ? new RColor(80, 86, 100, 255) : Button);
            float size = 30 * s;
            float tw = Measure(name, size);
            Write(name, new Vector2(w.X + (w.Width - tw) / 2, w.Y + (w.Height - size) / 2), size, Text, name != "Close");
        }
    }

    private static IEnumerable<(Rect, string)> Buttons(SharePanelLayout l) =>
        [(l.Copy, "Copy"), (l.ShowInFolder, "Show in folder"), (l.Open, "Open"), (l.Email, "E-mail"), (l.Close, "Close")];

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;

    private static Rectangle ToWindow(PhoneViewContext view, Rect r)
    {
        var topLeft = view.ScreenToWindow(new Vector2(r.x, r.y + r.height));
        return new Rectangle(topLeft.X, topLeft.Y, r.width * view.Scale, r.height * view.Scale);
    }

    private void Write(string text, Vector2 at, float size, RColor color, bool bold)
    {
        if (DrawText is { } draw) draw(text, at, size, color, bold);
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, color);
    }

    private float Measure(string text, float size) => Raylib.MeasureText(text, (int)size) * (DrawText is null ? 1f : 0.92f);

    private string Fit(string text, float size, float width)
    {
        if (Measure(text, size) <= width) return text;
        while (text.Length > 1 && Measure(text + "…", size) > width) text = text[..^1];
        return text + "…";
    }

    private IEnumerable<string> Wrap(string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Measure(next, size) > width && line.Length > 0)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
