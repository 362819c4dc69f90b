/*
 * Shows the key and mouse list as a two-column box, centred vertically in the phone view. Draw
 * first shrinks the text according to the measured columns, then lets PanelUi.TextBox paint the
 * background and title, and last writes the rows itself over that box. Its row positions therefore
 * have to repeat the padding and line height that TextBox uses.
 */
using System.Numerics;
using Kestrel.Platform.Desktop.Hosting;
using RColor = Raylib_cs.Color;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>H: the controls of the simulated phone.</summary>
public sealed class HelpOverlay
{
    public static readonly IReadOnlyList<(string keys, string what)> Controls =
    [
        ("W A S D", "walk with the phone"),
        ("Q / E", "lower / raise the phone"),
        ("Shift", "move faster (fast motion loses tracking)"),
        ("Arrow keys", "turn the phone"),
        ("Right-drag", "look around"),
        ("Mouse wheel", "move along the view"),
        ("Left click", "touch the phone screen"),
        ("Tab", "draw mode: paint on the box's drawing area"),
        ("C", "cover / uncover the camera lens"),
        ("F1", "tracking debug overlay"),
        ("H", "this help"),
        ("Drop a file", "PNG or JPEG onto the window fills the drawing"),
    ];

    private readonly PanelUi _ui;

    /// <summary>
    /// Widest key plus an 18 pixel gap plus widest description, with 10 pixels of padding on each
    /// side.
    /// </summary>
    private float Needed(float size) =>
        Controls.Max(c => _ui.Measure(c.keys, size, bold: true)) + 18f + Controls.Max(c => _ui.Measure(c.what, size)) + 20f;

    public HelpOverlay(PanelUi ui) => _ui = ui;

    public void Draw(PhoneViewContext view)
    {
        float width = view.View.Width - 24;
        float size = 17f;
        // Shrink the text until both columns fit the phone view.
        while (size > 9f && Needed(size) > width) size -= 0.5f;
        float lh = _ui.LineHeight(size);
        // Matches the height TextBox computes, so the centring holds: 12 controls and the title at
        // size 16 give 13 * 20 + 16 = 276.
        float height = (Controls.Count + 1) * lh + 16;
        var at = new Vector2(view.View.X + 12, view.View.Y + (view.View.Height - height) * 0.5f);
        // Title and one empty row; the rows are drawn in two columns over the box.
        var blank = new List<(string, RColor)> { ("Controls", PanelUi.Accent) };
        for (int i = 0; i < Controls.Count; i++) blank.Add(("", PanelUi.TextColor));
        _ui.TextBox(at, blank, size, width);
        float keyColumn = Controls.Max(c => _ui.Measure(c.keys, size, bold: true)) + 18f;
        for (int i = 0; i < Controls.Count; i++)
        {
            // The 8 is TextBox's top padding, and i + 1 skips the title row.
            float y = at.Y + 8 + (i + 1) * lh;
            _ui.Text(Controls[i].keys, new Vector2(at.X + 10, y), size, PanelUi.Accent, bold: true);
            _ui.Text(Controls[i].what, new Vector2(at.X + 10 + keyColumn, y), size, PanelUi.TextColor);
        }
    }
}
