/*
 * Draws text, buttons and text boxes straight through raylib on each call and keeps no widgets, so
 * a caller repeats its calls every frame to keep them visible. Button draws and tests the mouse in
 * the same call and records a hit in ConsumedClick, which only BeginFrame clears; BeginFrame
 * therefore has to run before the frame's buttons. Text and Measure choose the font the same way,
 * which the centring of labels relies on.
 */
using System.Numerics;
using Kestrel.Platform.Desktop.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>Immediate-mode text and buttons for the side panel and overlays, in window pixels.</summary>
public sealed class PanelUi
{
    public static readonly RColor TextColor = new(226, 229, 235, 255);
    public static readonly RColor DimText = new(150, 156, 168, 255);
    public static readonly RColor Accent = new(255, 166, 48, 255);
    public static readonly RColor Good = new(110, 210, 120, 255);
    public static readonly RColor Bad = new(240, 100, 90, 255);
    private static readonly RColor ButtonFill = new(58, 63, 74, 255);
    private static readonly RColor ButtonHover = new(76, 82, 96, 255);
    private static readonly RColor ButtonOn = new(170, 104, 30, 255);

    /// <summary>
    /// When null, Text and Measure use raylib's default font, where bold has no effect and sizes
    /// are cut to whole numbers.
    /// </summary>
    private readonly RaylibFontMetrics? _fonts;

    public PanelUi(RaylibFontMetrics? fonts) => _fonts = fonts;

    /// <summary>Set by the host each frame: true when a click landed on a panel control this frame.</summary>
    public bool ConsumedClick { get; private set; }

    public void BeginFrame() => ConsumedClick = false;

    public float LineHeight(float size) => size * 1.25f;

    public void Text(string text, Vector2 at, float size, RColor color, bool bold = false)
    {
        if (_fonts is { } f)
        {
            var font = bold ? f.Bold : f.Regular;
            Raylib.DrawTextEx(font, text, at, size, 0.5f, color);
        }
        else
        {
            Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, color);
        }
    }

    public float Measure(string text, float size, bool bold = false) =>
        _fonts is { } f ? Raylib.MeasureTextEx(bold ? f.Bold : f.Regular, text, size, 0.5f).X : Raylib.MeasureText(text, (int)size);

    /// <summary>A button; true on the frame it is clicked.</summary>
    public bool Button(Rectangle r, string label, bool on = false, bool enabled = true)
    {
        var mouse = Raylib.GetMousePosition();
        // A disabled button never counts as hovered, which also rules out a click below.
        bool hover = enabled && Raylib.CheckCollisionPointRec(mouse, r);
        var fill = on ? ButtonOn : hover ? ButtonHover : ButtonFill;
        if (!enabled) fill = new RColor(44, 47, 55, 255);
        Raylib.DrawRectangleRounded(r, 0.25f, 6, fill);
        // Label size follows the height up to 17: a 20 pixel button gets 11, one of 31 or more
        // gets 17.
        float size = Math.Min(17f, r.Height * 0.55f);
        float w = Measure(label, size);
        Text(label, new Vector2(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - size) * 0.5f - 1f), size, enabled ? TextColor : DimText);
        bool clicked = hover && Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (clicked) ConsumedClick = true;
        return clicked;
    }

    /// <summary>A translucent box with lines of text, for overlays.</summary>
    public void TextBox(Vector2 at, IReadOnlyList<(string text, RColor color)> lines, float size, float width)
    {
        float lh = LineHeight(size);
        // The extra 16 is 8 pixels above and below the text; width sizes only the background, as
        // lines are not wrapped.
        var box = new Rectangle(at.X, at.Y, width, lines.Count * lh + 16f);
        Raylib.DrawRectangleRounded(box, 0.04f, 6, new RColor(0, 0, 0, 175));
        for (int i = 0; i < lines.Count; i++)
            Text(lines[i].text, new Vector2(at.X + 10f, at.Y + 8f + i * lh), size, lines[i].color);
    }
}
