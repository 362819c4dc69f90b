using System.Diagnostics;
using Kestrel.Integration.Tests.App;
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Faults;

/// <summary>
/// A short soak: three cycles of each experience in the real app. Memory is reported, not
/// judged here (a three-minute run on a shared machine says little about it; the 30-minute run
/// in the README does).
/// </summary>
[Collection(DisplayCollection.Name)]
public class SoakTests
{
    [VideoTheory]
    [InlineData("carving", 9, 9)]
    [InlineData("dogs", 6, 6)]
    public void Three_cycles_run_through_every_file_decodes_and_no_encoder_is_left(string experience, int photos, int videos)
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var dir = FaultRun.TempDir("soak");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kestrel.dll"), "soak", experience, "--cycles", "3", "--out", dir, "--no-memory-check" })
            start.ArgumentList.Add(a);
        using var soak = Process.Start(start)!;
        var output = soak.StandardOutput.ReadToEndAsync();
        var errors = soak.StandardError.ReadToEndAsync();
        if (!soak.WaitForExit(TimeSpan.FromMinutes(25)))
        {
            soak.Kill(entireProcessTree: true);
            Assert.Fail("the soak did not finish within 25 minutes");
        }
        soak.WaitForExit();
        string report = output.Result;
        Console.WriteLine(report);
        Assert.True(soak.ExitCode == 0, $"exit {soak.ExitCode}\n{errors.Result}\n{report}");
        Assert.Contains($"[pass] every photo and video was saved: {photos} photos (expected {photos}), {videos} videos (expected {videos})", report);
        Assert.Contains($"[pass] every file decodes without an error: {photos + videos} files decoded", report);
        Assert.Contains($"[pass] no ffmpeg outlived the app: {videos} encoders seen, none left", report);
        Assert.Equal(3, Directory.GetFiles(Path.Combine(dir, "screens"), "cycle-end-*.png").Length);
        Assert.Contains("[pass] no error lines in its log", report);

        var samples = File.ReadAllLines(Path.Combine(dir, "samples.csv"));
        Assert.Equal("seconds,rss_mb,threads,open_files,encoders", samples[0]);
        Assert.True(samples.Length > 3, $"{samples.Length - 1} samples");
        var rss = samples.Skip(1).Select(l => double.Parse(l.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The running app holds a window, the engine and the scene: far more than the process at its start.
        Assert.True(rss.Max() > 100, $"highest RSS {rss.Max()} MB");
        var plot = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "plot.png")), ColorComponents.RedGreenBlue);
        Assert.True(plot.Width >= 800 && plot.Height >= 600);
    }

    /// <summary>
    /// A timed soak stops the app itself (SIGTERM at a cycle's end); the app then reports its script
    /// cut short, which is the expected end of such a run, not a failure.
    /// </summary>
    [VideoFact]
    public void A_timed_soak_stops_the_app_at_a_cycle_end_and_passes()
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var dir = FaultRun.TempDir("soak-timed");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kestrel.dll"), "soak", "dogs", "--minutes", "0.1", "--out", dir, "--no-memory-check" })
            start.ArgumentList.Add(a);
        using var soak = Process.Start(start)!;
        var output = soak.StandardOutput.ReadToEndAsync();
        var errors = soak.StandardError.ReadToEndAsync();
        if (!soak.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            soak.Kill(entireProcessTree: true);
            Assert.Fail("the soak did not finish within 15 minutes");
        }
        soak.WaitForExit();
        string report = output.Result;
        Assert.True(soak.ExitCode == 0, $"exit {soak.ExitCode}\n{errors.Result}\n{report}");
        Assert.Contains("[pass] the app ended as it should: stopped after cycle 1,", report);
        Assert.Contains("[pass] no error lines in its log: none", report);
        Assert.Contains("[pass] every photo and video was saved: 2 photos (expected 2), 2 videos (expected 2)", report);
    }
}
