/*
 * Lays out three stacked panels on one canvas and returns the finished image as PNG bytes. Render
 * picks a vertical scale for each panel, then draws grid, axes, labels, the optional memory limit
 * and finally the curve, so later strokes cover earlier ones. Everything goes through the nested
 * Canvas, whose lines, dots and text all end in Set, which clips to the image. Canvas coordinates
 * grow downward from the top left, and only Encode turns them over for the texture.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.App.Soak;

/// <summary>Draws the samples of a soak run as a PNG: resident memory, threads and open files over time, one panel each.</summary>
public static class SoakPlot
{
    /// <summary>
    /// All in pixels, except Scale, the side in pixels of one font cell: a character is 9 wide and
    /// 15 high.
    /// </summary>
    private const int Width = 1000, PanelHeight = 190, Top = 40, Left = 80, Right = 30, Gap = 40, Scale = 3;

    private static readonly Color32 Background = new(255, 255, 255, 255);
    private static readonly Color32 Grid = new(225, 225, 225, 255);
    private static readonly Color32 Axis = new(90, 90, 90, 255);
    private static readonly Color32 Ink = new(30, 30, 30, 255);
    private static readonly Color32 Limit = new(220, 40, 40, 255);

    /// <summary>
    /// Samples must be in time order, because the last one sets the length of the time axis. An
    /// empty list still gives a full image with axes and labels but no curves.
    /// </summary>
    public static byte[] Render(IReadOnlyList<SoakSample> samples, string title, double? memoryLimitMegabytes = null)
    {
        // Order matters: the memory limit is applied to index 0, so the memory panel must stay
        // first.
        var panels = new (string Name, Func<SoakSample, double> Value, Color32 Colour)[]
        {
            ("RSS MB", s => s.RssMegabytes, new Color32(30, 100, 200, 255)),
            ("THREADS", s => s.Threads, new Color32(20, 150, 70, 255)),
            ("OPEN FILES", s => s.OpenFiles, new Color32(200, 110, 20, 255)),
        };
        // Three panels give 40 + 3 × 230 + 10 = 740 pixels.
        int height = Top + panels.Length * (PanelHeight + Gap) + 10;
        var canvas = new Canvas(Width, height);
        canvas.Fill(Background);
        canvas.Text(Left, 10, title.ToUpperInvariant(), Ink);
        // At least one second, since Px divides by it.
        double end = Math.Max(1, samples.Count == 0 ? 1 : samples[^1].Seconds);
        for (int p = 0; p < panels.Length; p++)
        {
            var (name, value, colour) = panels[p];
            int y0 = Top + p * (PanelHeight + Gap), y1 = y0 + PanelHeight;
            int x0 = Left, x1 = Width - Right;
            double max = samples.Count == 0 ? 1 : samples.Max(value);
            // The limit takes part in the scale, so its line stays inside the panel even when
            // memory is far below it.
            if (p == 0 && memoryLimitMegabytes is { } cap) max = Math.Max(max, cap);
            // Five percent of headroom, then a round top: a maximum of 400 becomes 420 and then
            // 500, with grid labels at 0, 125, 250, 375 and 500.
            max = NiceCeiling(max * 1.05);
            for (int g = 0; g <= 4; g++)
            {
                int gy = y1 - (int)((y1 - y0) * g / 4.0);
                canvas.Line(x0, gy, x1, gy, Grid, 1);
                canvas.Text(4, gy - 7, Format(max * g / 4), Axis);
            }
            canvas.Line(x0, y0, x0, y1, Axis, 1);
            canvas.Line(x0, y1, x1, y1, Axis, 1);
            canvas.Text(x0 + 8, y0 + 4, name, Ink);
            string endLabel = Format(end / 60) + " MIN";
            // Right-aligned by counting 12 pixels a character: "10 MIN" takes 72, so it starts at
            // 898 and its cell ends at 970.
            canvas.Text(x1 - endLabel.Length * 4 * Scale, y1 + 6, endLabel, Axis);
            canvas.Text(x0, y1 + 6, "0", Axis);
            int Px(double seconds) => x0 + (int)((x1 - x0) * seconds / end);
            int Py(double v) => y1 - (int)((y1 - y0) * v / max);
            if (p == 0 && memoryLimitMegabytes is { } limit)
            {
                // The label goes on the side of the line the curve's end is not on, so they never overlap.
                bool curveAbove = samples.Count > 0 && value(samples[^1]) >= limit;
                // Reserves room for 16 characters left of the panel's edge; a longer label would
                // run past it. Text is 15 pixels high, so an offset of -20 leaves a small space
                // above the line.
                canvas.Text(x1 - 16 * 4 * Scale, curveAbove ? Py(limit) + 8 : Py(limit) - 20, "LIMIT " + Format(limit) + " MB", Limit);
                // Dashes of 6 pixels every 12, the last one cut at the panel's edge.
                for (int x = x0; x < x1; x += 12) canvas.Line(x, Py(limit), Math.Min(x1, x + 6), Py(limit), Limit, 2);
            }
            for (int i = 1; i < samples.Count; i++)
                canvas.Line(Px(samples[i - 1].Seconds), Py(value(samples[i - 1])), Px(samples[i].Seconds), Py(value(samples[i])), colour, 2);
            // Dots also make a single sample visible, for which the loop above draws no line.
            foreach (var s in samples) canvas.Dot(Px(s.Seconds), Py(value(s)), colour);
        }
        return canvas.Encode();
    }

    private static double NiceCeiling(double v)
    {
        // A series of zeros has no logarithm to scale by; a top of 1 also keeps Py from dividing
        // by zero.
        if (v <= 0) return 1;
        // The power of ten at or below v: 420 gives 100, and the first multiple that reaches it is
        // 5 × 100.
        double step = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (var m in new[] { 1, 2, 2.5, 5, 10 })
            if (m * step >= v) return m * step;
        return 10 * step;
    }

    /// <summary>
    /// Whole numbers and values from 100 up show no decimals, others at most one: 37.5 stays
    /// "37.5", 250.4 becomes "250".
    /// </summary>
    private static string Format(double v) => v >= 100 || v == Math.Floor(v) ? v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Pixels top row first, turned into a texture (bottom row first) when encoded.</summary>
    private sealed class Canvas(int width, int height)
    {
        private readonly Color32[] _px = new Color32[width * height];

        public void Fill(Color32 c) => Array.Fill(_px, c);

        public void Set(int x, int y, Color32 c)
        {
            // The cast turns a negative coordinate into a huge one, so one comparison checks both
            // ends. Without the x check, a pixel past the right edge would land on the next row.
            if ((uint)x < (uint)width && (uint)y < (uint)height) _px[y * width + x] = c;
        }

        public void Line(int xa, int ya, int xb, int yb, Color32 c, int thickness)
        {
            // Bresenham's algorithm: integer steps, with dy kept negative so that err weighs both
            // directions at once.
            int dx = Math.Abs(xb - xa), dy = -Math.Abs(yb - ya), sx = xa < xb ? 1 : -1, sy = ya < yb ? 1 : -1, err = dx + dy;
            while (true)
            {
                // Thickness grows right and down from the path, not evenly around it.
                for (int t = 0; t < thickness; t++)
                {
                    Set(xa, ya + t, c);
                    Set(xa + t, ya, c);
                }
                // Tested after drawing, so the end point is included and a line of no length still
                // leaves a mark.
                if (xa == xb && ya == yb) break;
                int e2 = 2 * err;
                // Both tests use the same e2, and both can pass in one round, which makes a
                // diagonal step.
                if (e2 >= dy) { err += dy; xa += sx; }
                if (e2 <= dx) { err += dx; ya += sy; }
            }
        }

        public void Dot(int x, int y, Color32 c)
        {
            // A 5 × 5 square without its corners: 2² + 1² = 5 is kept, 2² + 2² = 8 is not.
            for (int j = -2; j <= 2; j++)
                for (int i = -2; i <= 2; i++)
                    if (i * i + j * j <= 5) Set(x + i, y + j, c);
        }

        public void Text(int x, int y, string text, Color32 c)
        {
            foreach (char ch in text)
            {
                // A character without a glyph, such as a space or a lowercase letter, draws
                // nothing but still takes its width.
                if (Glyphs.TryGetValue(ch, out var rows))
                    for (int r = 0; r < 5; r++)
                        for (int col = 0; col < 3; col++)
                            if (rows[r][col] == '#')
                                for (int j = 0; j < Scale; j++)
                                    for (int i = 0; i < Scale; i++)
                                        Set(x + col * Scale + i, y + r * Scale + j, c);
                // Three columns and an empty one between characters.
                x += 4 * Scale;
            }
        }

        public byte[] Encode()
        {
            var texture = new Texture2D(width, height);
            // Canvas row 0 goes to texture row height - 1, so the picture comes out upright.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    texture.SetPixel32(x, height - 1 - y, _px[y * width + x]);
            return texture.EncodeToPNG();
        }
    }

    /// <summary>A 3 × 5 pixel font: digits, capitals and the few signs the labels use.</summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"], ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["###", "..#", "###", "#..", "###"], ['3'] = ["###", "..#", "###", "..#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "###", "..#", "###"],
        ['6'] = ["###", "#..", "###", "#.#", "###"], ['7'] = ["###", "..#", "..#", "..#", "..#"],
        ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "###"],
        ['.'] = ["...", "...", "...", "...", ".#."], [','] = ["...", "...", "...", ".#.", "#.."], ['-'] = ["...", "...", "###", "...", "..."],
        [':'] = ["...", ".#.", "...", ".#.", "..."], ['/'] = ["..#", "..#", ".#.", "#..", "#.."],
        ['%'] = ["#.#", "..#", ".#.", "#..", "#.#"], ['('] = [".#.", "#..", "#..", "#..", ".#."],
        [')'] = [".#.", "..#", "..#", "..#", ".#."], ['A'] = [".#.", "#.#", "###", "#.#", "#.#"],
        ['B'] = ["##.", "#.#", "##.", "#.#", "##."], ['C'] = ["###", "#..", "#..", "#..", "###"],
        ['D'] = ["##.", "#.#", "#.#", "#.#", "##."], ['E'] = ["###", "#..", "##.", "#..", "###"],
        ['F'] = ["###", "#..", "##.", "#..", "#.."], ['G'] = ["###", "#..", "#.#", "#.#", "###"],
        ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"], ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['J'] = ["..#", "..#", "..#", "#.#", "###"], ['K'] = ["#.#", "#.#", "##.", "#.#", "#.#"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"], ['M'] = ["#.#", "###", "###", "#.#", "#.#"],
        ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"], ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['P'] = ["###", "#.#", "###", "#..", "#.."], ['Q'] = ["###", "#.#", "#.#", "###", "..#"],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"], ['S'] = ["###", "#..", "###", "..#", "###"],
        ['T'] = ["###", ".#.", ".#.", ".#.", ".#."], ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"],
        ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."], ['W'] = ["#.#", "#.#", "###", "###", "#.#"],
        ['X'] = ["#.#", "#.#", ".#.", "#.#", "#.#"], ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."],
        ['Z'] = ["###", "..#", ".#.", "#..", "###"],
    };
}
