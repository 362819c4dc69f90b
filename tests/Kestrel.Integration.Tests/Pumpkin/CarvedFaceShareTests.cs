/*
 * Runs the app as a separate process with a carving script, then measures the one photo it saved.
 * Measure finds the pumpkin as the widest connected region of matching colours and takes the span
 * of the glowing pixels inside it as the face. The test divides the two widths and requires at
 * least 0.45.
 */
using Kestrel.Integration.Tests.App;
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Pumpkin;

/// <summary>The carved face fills the front of the pumpkin as a jack-o'-lantern's does, measured on the photo a user takes.</summary>
[Collection(DisplayCollection.Name)]
public class CarvedFaceShareTests
{
    [DisplayFact]
    public void The_carved_face_spans_at_least_45_percent_of_the_pumpkins_width_in_the_rear_photo_after_the_rise()
    {
        var dir = KestrelProcess.TempDir("carved-face");
        var run = KestrelProcess.Run(TimeSpan.FromMinutes(3), "carving", "--script",
            Path.Combine(AppContext.BaseDirectory, "Pumpkin", "carved-face.json"), "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        // Exactly one PNG must be in the album; none or a second one fails here.
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(dir, "Pictures", "Kestrel Carving"), "*.png"));
        var image = ImageResult.FromMemory(File.ReadAllBytes(photo), ColorComponents.RedGreenBlueAlpha);

        var (pumpkinWidth, carvedWidth) = Measure(image);
        // This also keeps the division below away from a zero width, which Measure returns when no
        // pixel matches.
        Assert.True(pumpkinWidth > 100, $"no pumpkin found in the photo (widest orange region {pumpkinWidth} px)");
        double share = (double)carvedWidth / pumpkinWidth;
        Assert.True(share >= 0.45, $"the carved face spans {carvedWidth} of the pumpkin's {pumpkinWidth} px ({share:P0})");
    }

    /// <summary>
    /// The widest connected region of pumpkin colours (orange skin, dark grooves, the glow of the
    /// cuts) is the pumpkin; the glowing pixels inside it are the carved face. Widths in pixels.
    /// </summary>
    private static (int Pumpkin, int Carved) Measure(ImageResult image)
    {
        // Every second pixel is read in both directions, a quarter of the work; the widths are
        // scaled back on return, so they come in steps of 2 px.
        const int Step = 2;
        int w = image.Width / Step, h = image.Height / Step;
        var data = image.Data;
        (byte R, byte G, byte B) At(int x, int y)
        {
            int i = ((y * Step) * image.Width + x * Step) * 4;
            return (data[i], data[i + 1], data[i + 2]);
        }
        static bool Glow((byte R, byte G, byte B) c) => c.R >= 235 && c.G >= 0.85 * c.R;
        // Orange such as (200, 100, 20) passes, while a mid grey fails on its blue. Glow is
        // accepted as well because its green is above 0.75 of red; without it the cuts would be
        // holes in the region.
        static bool Pumpkin((byte R, byte G, byte B) c) => (c.R > 60 && c.B < 0.3 * c.R && c.G < 0.75 * c.R) || Glow(c);

        // 0 means not visited or not pumpkin, so ids start at 1. Pixels are labelled when queued,
        // which keeps any from being queued twice.
        var label = new int[w * h];
        int bestLabel = 0, bestWidth = 0, next = 0;
        var queue = new Queue<int>();
        for (int start = 0; start < label.Length; start++)
        {
            if (label[start] != 0 || !Pumpkin(At(start % w, start / w))) continue;
            int id = ++next, minX = int.MaxValue, maxX = -1;
            label[start] = id;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                int p = queue.Dequeue(), x = p % w, y = p / w;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                // Neighbours off the grid become -1. Without the x checks, p - 1 at the left edge
                // would be the last pixel of the row above.
                foreach (int q in (ReadOnlySpan<int>)[x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1])
                {
                    if (q < 0 || label[q] != 0 || !Pumpkin(At(q % w, q / w))) continue;
                    label[q] = id;
                    queue.Enqueue(q);
                }
            }
            // Width is the span of columns, not a pixel count, and on a tie the earlier region
            // stays.
            if (maxX - minX + 1 > bestWidth) (bestWidth, bestLabel) = (maxX - minX + 1, id);
        }
        int carvedMin = int.MaxValue, carvedMax = -1;
        for (int p = 0; p < label.Length; p++)
        {
            if (label[p] != bestLabel || !Glow(At(p % w, p / w))) continue;
            carvedMin = Math.Min(carvedMin, p % w);
            carvedMax = Math.Max(carvedMax, p % w);
        }
        // The span runs from the leftmost to the rightmost glowing sample, gaps included: samples
        // 100 to 249 give 150 × 2 = 300 px. With no glow carvedMax is still -1 and the width is 0.
        return (bestWidth * Step, carvedMax < 0 ? 0 : (carvedMax - carvedMin + 1) * Step);
    }
}
