/*
 * Runs the application as a separate process with a script that takes a photo and a video, opens
 * both in the preview and shares both. The test reuses the opening steps of the video recording
 * script, appends its own and starts the process; after it exits, everything is judged from its
 * log lines, the saved video and the screenshots. Playback is checked by comparing screenshots
 * taken at chosen moments, so the waits in the script and the thresholds below belong together.
 */
using System.Text.Json.Nodes;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.TestKit;
using StbImageSharp;
using static Kestrel.TestKit.AppScript;

namespace Kestrel.Integration.Tests.App;

/// <summary>The thumbnail, preview, video playback and share panel in the real application.</summary>
[Collection(DisplayCollection.Name)]
public class CapturePreviewTests
{
    [VideoFact]
    public void A_photo_and_a_video_show_in_the_preview_the_video_plays_from_the_start_and_share_opens_the_panel()
    {
        var dir = KestrelProcess.TempDir("preview");
        // The loop below removes steps from the end until the last one is a waitState, which is
        // kept. It relies on the loaded script having at least one such step.
        var steps = AppScript.Load(Path.Combine(AppContext.BaseDirectory, "App", "video-recording.json"));
        // Up to the capture screen; the rest of that script records a video.
        while ((string?)steps[^1]!["do"] != "waitState") steps.RemoveAt(steps.Count - 1);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // The log waits keep the script in step with work of varying length, such as encoding. The
        // hold lasts 3.2 s with a turn, so the video is long enough to be sampled 0.6 s and about
        // 2.2 s after it shows, with different views at each. The second opening waits the same
        // 0.6 s as the first, which makes those two shots comparable.
        steps.AppendSteps(
            Step("wait", ("seconds", 0.5)),
            Step("tapNode", ("name", "Capture Button")),
            Step("waitLog", ("contains", ".png in"), ("timeout", 10)),
            Step("wait", ("seconds", 0.3)),
            Step("screenshot", ("file", Shot("thumbnail"))),
            Step("tapNode", ("name", "Thumbnail")),
            Step("wait", ("seconds", 0.3)),
            Step("screenshot", ("file", Shot("photo"))),
            Step("tapNode", ("name", "Share Button")),
            Step("waitLog", ("contains", "ShareSheet: sharing"), ("timeout", 5)),
            Step("windowScreenshot", ("file", Shot("share"))),
            Step("tap", ("at", new JsonArray(360, 99))), // Close
            Step("waitLog", ("contains", "ShareSheet: closed"), ("timeout", 5)),
            Step("tapNode", ("name", "Preview Back Button")),
            Step("wait", ("seconds", 0.3)),
            Step("holdNode", ("name", "Capture Button"), ("seconds", 3.2), ("yaw", 40)),
            Step("waitLog", ("contains", ".mp4 in"), ("timeout", 30)),
            Step("wait", ("seconds", 0.3)),
            Step("tapNode", ("name", "Thumbnail")),
            Step("waitLog", ("contains", "VideoPlayer: showing video-"), ("timeout", 20)),
            Step("wait", ("seconds", 0.6)),
            Step("screenshot", ("file", Shot("video-early"))),
            Step("wait", ("seconds", 1.6)),
            Step("screenshot", ("file", Shot("video-late"))),
            Step("tapNode", ("name", "Preview Back Button")),
            Step("wait", ("seconds", 0.3)),
            Step("tapNode", ("name", "Thumbnail")),
            Step("waitLog", ("contains", "VideoPlayer: showing video-"), ("timeout", 20)),
            Step("wait", ("seconds", 0.6)),
            Step("screenshot", ("file", Shot("video-again"))),
            Step("tapNode", ("name", "Share Button")),
            Step("waitLog", ("contains", "ShareSheet: sharing"), ("timeout", 5)));
        var scriptFile = AppScript.Write(steps, dir);

        var run = KestrelProcess.Run(TimeSpan.FromMinutes(4), "carving", "--script", scriptFile, "--data-dir", dir);
        // The exit code is checked first, with the process output in the message, because the
        // later checks mean little after a failed run.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.DoesNotContain(run.Lines, l => l.Contains("::ERROR", StringComparison.Ordinal));

        // The share panel got the temporary photo, then the recorder's video, with the carving's texts.
        var shares = run.Lines.Where(l => l.StartsWith("ShareSheet: sharing", StringComparison.Ordinal)).ToArray();
        // The order follows the script: the photo is shared during the first preview, the video
        // after its second opening.
        Assert.Equal(2, shares.Length);
        Assert.Matches(@"/cache/run-\d+-[0-9a-f]{8}/shared img\.png', subject ""Kestrel Halloween AR"", text ""Happy Halloween from Kestrel!""$", shares[0]);
        // The pattern has no end mark, so the text after the video's subject is left unchecked.
        Assert.Matches(@"/cache/run-\d+-[0-9a-f]{8}/video-\d+-[0-9a-f]{8}\.mp4', subject ""Kestrel Halloween AR""", shares[1]);

        var video = Assert.Single(Directory.GetFiles(Path.Combine(dir, "Pictures", "Kestrel Carving"), "*.mp4"));
        Assert.Null(MediaProbe.Audio(video)); // the carving records no sound

        // The photo preview: the picture fills the stage (not the dark backdrop).
        var photo = Load(Shot("photo"));
        // Brightness runs from 0 to 255, and a middle at or below 40 counts as the backdrop.
        Assert.True(MeanBrightness(photo, 0.5, 0.5) > 40, "the preview's middle is dark: no picture");
        // The video plays: the turning view differs between the two moments, and after back it starts again.
        var early = Load(Shot("video-early"));
        var late = Load(Shot("video-late"));
        var again = Load(Shot("video-again"));
        // The early and late shots are 1.6 s of playback apart, while early and again were taken
        // equally long after opening. If moved is 20, restarted must stay below 15.
        double moved = Difference(early, late), restarted = Difference(early, again);
        Assert.True(moved > 12, $"the video did not move: {moved:0.0}");
        // Busy machines buffer at different moments, so "from the start" is "much nearer the first moment than the later one".
        Assert.True(restarted < moved * 0.75, $"the second opening did not start from the beginning: {restarted:0.0} vs {moved:0.0}");
        Console.WriteLine($"preview: moved {moved:0.0}, restarted {restarted:0.0}; shots in {dir}");
    }

    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>
    /// Averages a 100 by 100 pixel square centred at the given fractions of width and height. For a
    /// 720 x 1560 shot, 0.5 and 0.5 give the centre (360, 780). The centre must lie at least 50
    /// pixels from each edge, since the loops do not clamp.
    /// </summary>
    private static double MeanBrightness(ImageResult image, double fx, double fy)
    {
        int cx = (int)(image.Width * fx), cy = (int)(image.Height * fy), sum = 0, n = 0;
        for (int y = cy - 50; y < cy + 50; y++)
            for (int x = cx - 50; x < cx + 50; x++, n++)
            {
                // Three bytes per pixel, which holds because Load asks for red, green and blue
                // without alpha.
                int i = (y * image.Width + x) * 3;
                sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3;
            }
        return (double)sum / n;
    }

    /// <summary>
    /// Only the first image's size is passed on, so both shots must have the same dimensions.
    /// </summary>
    private static double Difference(ImageResult a, ImageResult b) => AppScript.StageDifference(a.Data, b.Data, a.Width, a.Height);
}
