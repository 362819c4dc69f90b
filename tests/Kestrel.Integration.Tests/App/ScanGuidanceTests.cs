/*
 * Runs the script from scan-guidance.json and checks that the guidance texts come in the order
 * closer, tilt, turn, and all before the state ScanCheck. The script gets this run's screenshot
 * folder written into it and KestrelProcess.Run plays it. The order is then read from the
 * positions of the first matching log lines.
 */
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>The drawing scan's guidance as a person moves the phone over the box.</summary>
[Collection(DisplayCollection.Name)]
public class ScanGuidanceTests
{
    [DisplayFact]
    public void Guidance_asks_to_zoom_tilt_and_turn_then_the_square_phone_scans_the_drawing()
    {
        var dir = KestrelProcess.TempDir("scan");
        var shots = Path.Combine(dir, "shots");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "scan-guidance.json"))
            .Replace("SHOTS/", shots.Replace("\\", "/") + "/");
        var scriptFile = Path.Combine(dir, "scan.json");
        File.WriteAllText(scriptFile, script);

        var run = KestrelProcess.Run(TimeSpan.FromMinutes(3), "carving", "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");

        var lines = run.Lines.ToList();
        // Gives the index of the first line with the text, or -1 if there is none.
        int At(string text) => lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        int closer = At("Scan guidance: Move closer to your drawing");
        int tilt = At("Scan guidance: Tilt the top of your phone");
        int turn = At("Scan guidance: Turn your phone to line up with the drawing");
        int carved = At("New State: ScanCheck");
        // Only closer needs a check against -1, because a later text that is missing gives -1,
        // which is not above the index before it. Indexes 4, 9, 15, 30 pass; 4, -1, 15, 30 fail at
        // tilt.
        Assert.True(closer >= 0 && tilt > closer && turn > tilt && carved > turn, run.Output);

        // The guidance screenshots are the phone's screen at full size.
        foreach (var shot in new[] { "g-closer.png", "g-tilt.png", "g-turn.png" })
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, shot)), ColorComponents.RedGreenBlue);
            Assert.Equal((720, 1560), (image.Width, image.Height));
        }
    }
}
