using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Runs a filter stack over a block with as few passes over its pixels as the filters allow,
/// giving exactly what the filters give one after another.
/// </summary>
/// <remarks>
/// Grey and contrast steps in a row become one pass per pixel; a contrast step first takes the
/// mid colour of the block as it stands, so such a run ends before the next contrast step.
/// After a lightness step every pixel is one of two colours, the stroke colour or the
/// background colour, so the steps after it only change those two colours: the mid colour they
/// need is that of the colours present, and the last pass writes each pixel's final colour
/// straight away. The lightness step's own mid colour is the one pass the pixels need before
/// it. Filters keep the values of their last step as they do alone.
/// </remarks>
internal static class FilterChain
{
    /// <summary>
    /// The stack's output for <paramref name="colors"/>. Steps before the first lightness step work in
    /// place; from it on the result is written to <paramref name="output"/> (made or replaced
    /// when its length does not fit or it is the input), and the input is left as it was.
    /// </summary>
    public static Color[] Run(EditingMode[] stack, Color[] colors, ref Color[]? output)
    {
        int i = RunPerPixel(stack, colors);
        if (i == stack.Length) return colors;

        var lightness = IP_Lightness.instance!;
        float limit = lightness.Measure(colors);
        (Color below, Color above) classes = (lightness.drawingColor, lightness.removeColor);
        ReadOnlySpan<EditingMode> rest = stack.AsSpan(i + 1);
        int n = colors.Length;
        if (output is null || output.Length != n || ReferenceEquals(output, colors))
            output = GC.AllocateUninitializedArray<Color>(n);

        // The usual block has both classes; should one be missing, its colours are rewritten below.
        var both = Follow(rest, classes, (true, true), -1, apply: false);
        int above = PixelKernels.ThresholdAll(colors, output, limit, both.below, both.above);
        var present = (above < n, above > 0);
        int last = n == 0 ? -1 : PixelKernels.Above(colors[^1], limit) ? 1 : 0;
        var final = Follow(rest, classes, present, last, apply: true);
        if (n > 0 && !(present.Item1 && present.Item2))
            output.AsSpan().Fill(present.Item2 ? final.above : final.below);
        return output;
    }

    /// <summary>Runs the steps before the first live lightness step, in place; returns that step's index (the stack's length when there is none).</summary>
    private static int RunPerPixel(EditingMode[] stack, Color[] colors)
    {
        var steps = new List<PixelKernels.Step>(stack.Length);
        int i = 0;
        while (i < stack.Length)
        {
            steps.Clear();
            IP_Contrast? stretched = null;
            for (; i < stack.Length; i++)
            {
                EditingMode mode = stack[i];
                if (mode is not (EditingMode.lightness or EditingMode.contrast or EditingMode.blackNwhite)) continue;
                if (!Alive(mode))
                {
                    Skipped(mode);
                    continue;
                }
                if (mode == EditingMode.lightness) break;
                if (mode == EditingMode.blackNwhite)
                {
                    steps.Add(PixelKernels.Step.GreyStep);
                    continue;
                }
                // A contrast step needs the mid colour of the block as the steps before it leave it.
                if (steps.Count > 0) break;
                stretched = IP_Contrast.instance!;
                steps.Add(stretched.Measure(colors));
            }
            if (steps.Count > 0)
            {
                if (stretched is not null && colors.Length > 0) stretched.Processed(steps[0].Apply(colors[^1]));
                PixelKernels.ApplyAll(colors, [.. steps]);
            }
            if (i < stack.Length && stack[i] == EditingMode.lightness) return i;
        }
        return i;
    }

    /// <summary>
    /// The two colours after the steps that follow a lightness step, given which classes are
    /// present; with <paramref name="apply"/> the filters keep the values of their steps
    /// (<paramref name="last"/> is the class of the block's last pixel, −1 for none) and dead
    /// filters are reported.
    /// </summary>
    private static (Color below, Color above) Follow(ReadOnlySpan<EditingMode> steps, (Color below, Color above) colours,
        (bool below, bool above) present, int last, bool apply)
    {
        foreach (EditingMode mode in steps)
        {
            if (mode is not (EditingMode.lightness or EditingMode.contrast or EditingMode.blackNwhite)) continue;
            if (!Alive(mode))
            {
                if (apply) Skipped(mode);
                continue;
            }
            switch (mode)
            {
                case EditingMode.lightness:
                {
                    var filter = IP_Lightness.instance!;
                    float limit = PixelKernels.Value(MidColor(colours, present));
                    if (apply) filter.lightness = limit;
                    colours = (PixelKernels.Above(colours.below, limit) ? filter.removeColor : filter.drawingColor,
                               PixelKernels.Above(colours.above, limit) ? filter.removeColor : filter.drawingColor);
                    break;
                }
                case EditingMode.contrast:
                {
                    var filter = IP_Contrast.instance!;
                    Color mid = MidColor(colours, present);
                    var step = PixelKernels.Step.StretchStep(mid, filter.contrast);
                    colours = (step.Apply(colours.below), step.Apply(colours.above));
                    if (apply)
                    {
                        filter.midColor = mid;
                        if (last >= 0) filter.Processed(last == 1 ? colours.above : colours.below);
                    }
                    break;
                }
                default:
                    colours = (PixelKernels.Grey(colours.below), PixelKernels.Grey(colours.above));
                    break;
            }
        }
        return colours;
    }

    private static Color MidColor((Color below, Color above) colours, (bool below, bool above) present) =>
        (present.below, present.above) switch
        {
            (true, true) => Utilities.MidColorOf([colours.below, colours.above]),
            (true, false) => Utilities.MidColorOf([colours.below]),
            (false, true) => Utilities.MidColorOf([colours.above]),
            _ => Utilities.MidColorOf([]),
        };

    private static bool Alive(EditingMode mode) => mode switch
    {
        EditingMode.lightness => IP_Lightness.instance.Alive(),
        EditingMode.contrast => IP_Contrast.instance.Alive(),
        EditingMode.blackNwhite => IP_BlackAndWhite.instance.Alive(),
        _ => false,
    };

    public static void Skipped(EditingMode mode) =>
        Log.Error($"TextureManipulator::ERROR: no {mode} filter is alive; the step is skipped");
}
