using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>Taps as quick as a click, one after the other, and the lens cover, in the real application.</summary>
[Collection(DisplayCollection.Name)]
public class SimulatorInputTests
{
    private static double DarkShare(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int dark = 0, total = image.Width * image.Height;
        for (int i = 0; i < total; i++)
            if (image.Data[i * 3] < 24 && image.Data[i * 3 + 1] < 24 && image.Data[i * 3 + 2] < 24) dark++;
        return dark / (double)total;
    }

    [DisplayFact]
    public void Taps_within_a_frame_count_one_by_one_and_a_covered_lens_gives_a_black_camera_picture()
    {
        var dir = KestrelProcess.TempDir("input");
        var shots = Path.Combine(dir, "shots");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "simulator-input.json"))
            .Replace("SHOTS/", shots.Replace("\\", "/") + "/");
        var scriptFile = Path.Combine(dir, "input.json");
        File.WriteAllText(scriptFile, script);

        // Two taps on "Next" in a row reach the last card, whose "Back to start" then exists to be tapped;
        // merged into one press, the script would stop there.
        var run = KestrelProcess.Run(TimeSpan.FromMinutes(2), "carving", "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.Contains(run.Lines, l => l.Contains("New State: ScanSessionCheck", StringComparison.Ordinal));

        // Covered: the camera picture is black, only the app's own panels show over it.
        Assert.True(DarkShare(Path.Combine(shots, "covered.png")) > 0.75, $"covered: {DarkShare(Path.Combine(shots, "covered.png")):P0} dark");
        Assert.True(DarkShare(Path.Combine(shots, "uncovered.png")) < 0.2, $"uncovered: {DarkShare(Path.Combine(shots, "uncovered.png")):P0} dark");
    }
}
