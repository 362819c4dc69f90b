using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>What the carving experience tells a new user: coaching while tracking starts, and a blank drawing named as such.</summary>
[Collection(DisplayCollection.Name)]
public class CarvingGuidanceTests
{
    [DisplayFact]
    public void Coaching_shows_while_the_session_starts_a_loss_is_named_and_a_blank_drawing_asks_for_a_drawing_before_scanning_again()
    {
        var dir = KestrelProcess.TempDir("guidance");
        var shots = Path.Combine(dir, "shots");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "carving-guidance.json"))
            .Replace("SHOTS/", shots.Replace("\\", "/") + "/");
        var scriptFile = Path.Combine(dir, "guidance.json");
        File.WriteAllText(scriptFile, script);

        // Blank paper on the box: nothing drawn yet.
        var run = KestrelProcess.Run(TimeSpan.FromMinutes(4), "carving", "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        var lines = run.Lines.ToList();

        // Coaching comes up while the session initialises, and goes once it tracks.
        int coaching = lines.FindIndex(l => l.Contains("Coaching: Move your phone slowly to look around", StringComparison.Ordinal));
        int tracking = lines.FindIndex(coaching + 1, l => l.Contains("Coaching: off", StringComparison.Ordinal));
        Assert.True(coaching >= 0 && tracking > coaching, run.Output);
        // Tracking lost while scanning (a fast turn) is named as a loss, not as a fresh start.
        int lost = lines.FindIndex(tracking + 1, l => l.Contains("Coaching: Tracking lost — move slowly, keep the box in view", StringComparison.Ordinal));
        int restarted = lines.FindIndex(tracking + 1, l => l.Contains("Coaching: Move your phone slowly to look around", StringComparison.Ordinal));
        Assert.True(lost > tracking && (restarted < 0 || restarted > lost), run.Output);
        // A box prompt never shows while coaching is up.
        string coachingNow = "off";
        foreach (var line in lines)
        {
            if (line.Contains("Coaching: ", StringComparison.Ordinal)) coachingNow = line[(line.IndexOf("Coaching: ", StringComparison.Ordinal) + 10)..];
            if (line.Contains("Box prompt: shown", StringComparison.Ordinal)) Assert.Equal("off", coachingNow);
        }

        // The blank paper is named, "Scan again" holds the scan until the drawing changes, then it carves.
        int blank = lines.FindIndex(l => l.Contains("Scan confirmation: NoDrawing", StringComparison.Ordinal));
        int held = lines.FindIndex(l => l.Contains("Scan guidance: Move your phone a little, or change the drawing, to scan again", StringComparison.Ordinal));
        int carved = lines.FindIndex(l => l.Contains("Scan confirmation: Carved", StringComparison.Ordinal));
        Assert.True(blank >= 0 && held > blank && carved > held, run.Output);
        Assert.DoesNotContain(lines, l => l.Contains("::ERROR", StringComparison.Ordinal));

        foreach (var shot in new[] { "coaching.png", "tracking-lost.png", "no-drawing.png", "carved.png" })
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, shot)), ColorComponents.RedGreenBlue);
            Assert.Equal((720, 1560), (image.Width, image.Height));
        }
    }
}
