using Kestrel.Integration.Tests.Rendering;
using Kestrel.TestKit;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>A video recorded in the real application by holding the capture button.</summary>
[Collection(DisplayCollection.Name)]
public class VideoRecordingTests
{
    private const double HoldSeconds = 2.5;
    // The capture button turns a touch into a recording after this long.
    private const double HoldDelaySeconds = 0.2;

    [VideoFact]
    public void Holding_the_capture_button_records_an_h264_video_of_the_hold_into_the_gallery()
    {
        var dir = KestrelProcess.TempDir("video");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "video-recording.json"));
        Assert.Contains($"\"seconds\": {HoldSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}", script);
        var scriptFile = Path.Combine(dir, "play.json");
        File.WriteAllText(scriptFile, script);

        var run = KestrelProcess.Run(TimeSpan.FromMinutes(3), "carving", "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.DoesNotContain(run.Lines, l => l.Contains("::ERROR", StringComparison.Ordinal));

        var album = Path.Combine(dir, "Pictures", "Kestrel Carving");
        var video = Assert.Single(Directory.GetFiles(album, "*.mp4"));
        Assert.Matches(@"DivedavArozadu\d{4}-\d{2}-\d{2}T\d{2}\.\d{2}\.\d{2}(\s?\(\d+\))?\.mp4$", Path.GetFileName(video));
        // The recording had a temporary file of its own, in this run's cache folder, which went with the run.
        Assert.Contains(run.Lines, l => l.Contains("/cache/run-") && l.Contains("/video-"));
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "cache"), "*", SearchOption.AllDirectories));

        var probe = MediaProbe.Of(video);
        Assert.Equal(("h264", 886, 1920), (probe.Codec, probe.Width, probe.Height));
        Assert.Equal(30, probe.FrameRate, 2);
        // The script times the hold on the engine's clock and the recorder stamps frames from the same
        // clock, so a loaded machine that stretches wall time stretches neither (it passes at a load of 150).
        Assert.InRange(probe.Duration, HoldSeconds - HoldDelaySeconds - 0.6, HoldSeconds - HoldDelaySeconds + 0.6);
        Assert.InRange(probe.Frames, (int)(probe.Duration * 30) - 2, (int)(probe.Duration * 30) + 2);

        // A frame from the middle shows the AR view, not a blank picture.
        var frame = Path.Combine(dir, "frame.png");
        MediaProbe.SaveFrame(video, 1, frame);
        var image = ImageResult.FromMemory(File.ReadAllBytes(frame), ColorComponents.RedGreenBlue);
        Assert.Equal((886, 1920), (image.Width, image.Height));
        var distinct = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
            distinct.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
        Assert.True(distinct.Count > 20, $"the frame has {distinct.Count} colours");
        Console.WriteLine($"video {video}: {probe}; frame {frame}");
    }

    [VideoFact]
    public void A_recording_in_progress_is_finished_and_saved_when_the_app_is_asked_to_quit()
    {
        var dir = KestrelProcess.TempDir("video-sigterm");
        var steps = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "video-recording.json")))!.AsArray();
        // A hold far longer than the test waits: the signal comes in the middle of it.
        foreach (var step in steps)
            if ((string?)step!["do"] == "holdNode") step["seconds"] = 60;
        var scriptFile = Path.Combine(dir, "play.json");
        File.WriteAllText(scriptFile, steps.ToJsonString());

        var run = KestrelProcess.RunAndTerminate(TimeSpan.FromMinutes(3), "CaptureMedia: recording", TimeSpan.FromSeconds(2),
            "carving", "--script", scriptFile, "--data-dir", dir);

        Assert.Contains(run.Lines, l => l.Contains("Kestrel: SIGTERM received, closing down"));
        Assert.Contains(run.Lines, l => l.Contains("Kestrel: finishing the videos being recorded before closing"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("::ERROR", StringComparison.Ordinal));
        var video = Assert.Single(Directory.GetFiles(Path.Combine(dir, "Pictures", "Kestrel Carving"), "*.mp4"));
        var probe = MediaProbe.Of(video);
        Assert.Equal(("h264", 886, 1920), (probe.Codec, probe.Width, probe.Height));
        Assert.InRange(probe.Duration, 1.0, 10.0);
        // No encoder is left behind, and the run's temporary files went with it.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "cache"), "*", SearchOption.AllDirectories));
        Assert.DoesNotContain(Directory.GetDirectories("/proc").Select(p => Path.Combine(p, "cmdline")), f =>
        {
            try { return File.Exists(f) && File.ReadAllText(f).Contains(dir, StringComparison.Ordinal); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        });
    }
}
