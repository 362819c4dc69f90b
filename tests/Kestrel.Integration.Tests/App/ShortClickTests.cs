/*
 * Sends real mouse clicks to the running app with xdotool and reads the toggle's state from the
 * colour of one pixel in window screenshots. The app's script only waits and takes pictures; the
 * test follows the "Script: step" lines in its output and clicks when a given wait begins, so the
 * two processes keep time through the log. An output handler passes the lines through a blocking
 * collection to the test's loop, which ends when the stream does.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>
/// Real X clicks on a side-panel toggle: instant ones (press and release back to back, as a
/// touchpad tap sends them) and a slow one each switch it exactly once.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ShortClickTests
{
    // The "Draw mode" toggle in the default 1280×960 window, left of its label.
    private const int ButtonX = 480, ButtonY = 198;

    /// <summary>Skipped without a display, xdotool or libXi.</summary>
    public sealed class ClickFactAttribute : FactAttribute
    {
        /// <summary>
        /// xUnit skips a test whose Skip is set and shows its text, so the reason found by Missing
        /// becomes the skip message.
        /// </summary>
        public ClickFactAttribute()
        {
            if (Missing() is { } why) Skip = why;
        }
    }

    /// <summary>
    /// Gives the first reason found, or null when the test can run.
    /// </summary>
    private static string? Missing()
    {
        if (!VirtualDisplay.Available) return DisplayFactAttribute.NoDisplay;
        if (!OnPath("xdotool")) return "Needs xdotool to send real X clicks (apt-get install xdotool).";
        if (!File.Exists("/usr/lib/x86_64-linux-gnu/libXi.so.6") && !File.Exists("/usr/lib/libXi.so.6") && !File.Exists("/usr/lib64/libXi.so.6"))
            return "Needs libXi (apt-get install libxi6).";
        return null;
    }

    /// <summary>
    /// An unset PATH counts as empty and gives false.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The output is drained before the wait, so a full pipe cannot hold xdotool up.
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    private static bool ToggleOn(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Three bytes per pixel, row by row: at a width of 1280 the index is (198 * 1280 + 480) *
        // 3 = 761760.
        int i = (ButtonY * image.Width + ButtonX) * 3;
        // A pixel of (200, 100, 40) counts as on; (90, 100, 120) is off because its red is not
        // above 140.
        var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        // On: the accent fill; off: grey-blue (hovered or not).
        return r > 140 && g > 80 && g < 130 && b < 60;
    }

    /// <summary>
    /// Starting from off, the clicks come in groups of 1, 1, 3 and 1, so the pictures must show on,
    /// off, on, off. Each group is odd, so one lost or doubled click flips its own picture and
    /// those after it.
    /// </summary>
    [ClickFact]
    public void Instant_and_slow_real_clicks_each_count_once()
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var dir = KestrelProcess.TempDir("clicks");
        string Shot(string name) => Path.Combine(dir, name + ".png").Replace("\\", "/");
        // The app waits between screenshots; the test clicks as each wait starts.
        string script = $$"""
        [
         {"do": "waitState", "state": "Launch", "timeout": 30},
         {"do": "wait", "seconds": 1},
         {"do": "wait", "seconds": 2},
         {"do": "windowScreenshot", "file": "{{Shot("one")}}"},
         {"do": "wait", "seconds": 2},
         {"do": "windowScreenshot", "file": "{{Shot("two")}}"},
         {"do": "wait", "seconds": 2},
         {"do": "windowScreenshot", "file": "{{Shot("five")}}"},
         {"do": "wait", "seconds": 2},
         {"do": "windowScreenshot", "file": "{{Shot("slow")}}"}
        ]
        """;
        var scriptFile = Path.Combine(dir, "clicks.json");
        File.WriteAllText(scriptFile, script);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kestrel.dll"));
        foreach (var a in new[] { "carving", "--script", scriptFile, "--data-dir", dir }) start.ArgumentList.Add(a);
        using var process = new Process { StartInfo = start };
        var lines = new BlockingCollection<string>();
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Completing the collection ends the loop below,
            // which would otherwise wait for another line forever.
            if (e.Data is null) { lines.CompleteAdding(); return; }
            lock (output) output.AppendLine(e.Data);
            lines.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        string window = "";
        try
        {
            // Steps count from 1, so steps 3, 5, 7 and 9 are the two-second waits that come before
            // the screenshots. The space after the number keeps "step 2 " from matching a step
            // such as 20.
            foreach (var line in lines.GetConsumingEnumerable())
            {
                if (line.Contains("Script: step 2 ", StringComparison.Ordinal))
                {
                    // The window is looked up only now, once the app has reached Launch. The
                    // coordinates are relative to it, and the pointer stays there for the later
                    // clicks, which give no position.
                    window = FindWindow(process.Id);
                    Xdotool("mousemove", "--window", window, ButtonX.ToString(), ButtonY.ToString());
                }
                else if (line.Contains("Script: step 3 ", StringComparison.Ordinal)) Xdotool("click", "1");
                else if (line.Contains("Script: step 5 ", StringComparison.Ordinal)) Xdotool("click", "1");
                else if (line.Contains("Script: step 7 ", StringComparison.Ordinal)) Xdotool("click", "--repeat", "3", "--delay", "150", "1");
                else if (line.Contains("Script: step 9 ", StringComparison.Ordinal))
                {
                    // Held for 400 ms, well inside the two-second wait, so that the release comes
                    // before the picture.
                    Xdotool("mousedown", "1");
                    Thread.Sleep(400);
                    Xdotool("mouseup", "1");
                }
            }
            Assert.True(process.WaitForExit(120_000), "kestrel did not finish");
        }
        finally
        {
            // Reached also when an assertion or an xdotool call fails, so that the app does not
            // outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        string log;
        lock (output) log = output.ToString();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{errors.Result}\n{log}");

        // Each click switches the toggle once: lost clicks or clicks counted twice break the pattern.
        Assert.Equal(
            [("one instant click", true), ("a second instant click", false), ("three more", true), ("a slow click", false)],
            new[] { ("one instant click", Shot("one")), ("a second instant click", Shot("two")), ("three more", Shot("five")), ("a slow click", Shot("slow")) }
                .Select(s => (s.Item1, ToggleOn(s.Item2))).ToArray());
    }

    /// <summary>The app's own top-level window: the one of its windows with the app's title.</summary>
    private static string FindWindow(int pid)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --all a window must match both the process id and the title; either one alone is
        // not enough.
        foreach (var a in new[] { "search", "--all", "--pid", pid.ToString(), "--name", "Kestrel" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string found = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var ids = found.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(ids.Length > 0, $"no window of process {pid} found");
        // When several windows match, the last one listed is used.
        return ids[^1];
    }
}
