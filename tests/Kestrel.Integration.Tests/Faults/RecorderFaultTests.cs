using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrel.App.Soak;
using Kestrel.Integration.Tests.App;
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.Faults;

/// <summary>
/// Encoder faults: a hung ffmpeg, recordings started back to back, two instances recording into one
/// data folder. Every video that reaches the gallery must decode, and no encoder may outlive the app.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RecorderFaultTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    private static JsonObject Hold(double seconds) => new() { ["do"] = "holdNode", ["name"] = "Capture Button", ["seconds"] = seconds };

    private static string[] Videos(string dataDir)
    {
        var album = Path.Combine(dataDir, "Pictures", "Kestrel Carving");
        return Directory.Exists(album) ? Directory.GetFiles(album, "*.mp4") : [];
    }

    /// <summary>Decodes every frame; the reason when ffmpeg reports an error.</summary>
    private static string? DecodeError(string video)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", video, "-f", "null", "-" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && errors.Trim().Length == 0 ? null : $"exit {p.ExitCode}: {errors.Trim()}";
    }

    private static string CommandLine(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/cmdline");
        }
        catch (IOException)
        {
            return "";
        }
    }

    [VideoFact]
    public void Recordings_started_back_to_back_each_give_a_video_that_decodes()
    {
        var dir = FaultRun.TempDir("back-to-back");
        // The second press comes a twentieth of a second after the first release, while its encoder is finishing.
        var script = FaultRun.ScriptToCapture(dir, Hold(1.2), SoakScript.Wait(0.05), Hold(1.2), SoakScript.Wait(0.05), Hold(1.2),
            SoakScript.Wait(8));
        var run = FaultRun.Run(Timeout, display: true, null, "--script", script, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        var videos = Videos(dir);
        Assert.NotEmpty(videos);
        foreach (var video in videos) Assert.Null(DecodeError(video));
    }

    [VideoFact]
    public void Two_instances_recording_into_one_data_folder_keep_each_others_videos_whole()
    {
        var dir = FaultRun.TempDir("two-instances");
        var script = FaultRun.ScriptToCapture(dir, Hold(2), SoakScript.WaitLog(SoakScript.VideoSaved, 60), Hold(2), SoakScript.WaitLog(SoakScript.VideoSaved, 60));
        var first = Task.Run(() => FaultRun.Run(Timeout, display: true, null, "--script", script, "--data-dir", dir));
        var second = Task.Run(() => FaultRun.Run(Timeout, display: true, null, "--script", script, "--data-dir", dir));
        var runs = Task.WhenAll(first, second).GetAwaiter().GetResult();
        foreach (var run in runs) Assert.True(run.ExitCode == 0, run.ToString());
        var videos = Videos(dir);
        Assert.Equal(4, videos.Length);
        foreach (var video in videos) Assert.Null(DecodeError(video));
    }

    /// <summary>An encoder that never reads its input nor exits: the recording fails with a reason and the encoder is ended.</summary>
    [VideoFact]
    public void A_hung_encoder_is_ended_and_the_app_exits()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = FaultRun.TempDir("hung-ffmpeg");
        var bin = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
        var fake = Path.Combine(bin, "ffmpeg");
        // A duration no other process uses, so the leftover check finds only this test's encoder.
        string marker = $"3599.{Random.Shared.Next(100_000, 999_999)}";
        File.WriteAllText(fake, $"#!/bin/sh\nexec /bin/sleep {marker}\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = FaultRun.ScriptToCapture(dir, Hold(1.5), SoakScript.WaitLog("CaptureMedia::ERROR", 150));
        FaultRun.Result run;
        List<int> sleepers;
        try
        {
            run = FaultRun.Run(Timeout, display: true, new Dictionary<string, string?> { ["PATH"] = bin + ":/usr/bin:/bin" }, "--script", script, "--data-dir", dir);
            Thread.Sleep(1000);
        }
        finally
        {
            // Whatever the outcome, this test's fake encoder must not stay behind.
            sleepers = Directory.EnumerateDirectories("/proc")
                .Select(d => int.TryParse(Path.GetFileName(d), out int pid) ? pid : -1)
                .Where(pid => pid > 0 && ProcessSampler.Stat(pid) is { Command: "sleep" } && CommandLine(pid).Contains(marker, StringComparison.Ordinal))
                .ToList();
            foreach (var pid in sleepers) Process.GetProcessById(pid).Kill();
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("CaptureMedia::ERROR", run.Errors);
        Assert.Empty(sleepers);
    }
}
