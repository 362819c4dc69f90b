/*
 * Plays the dog experience in a separate process with a simulated microphone that gives a steady
 * tone, records a video and checks that the tone, the frame size and the moving picture survive.
 * The script is the start of the dogs playthrough with this test's own capture, preview and share
 * steps appended. A settings file turns the tone on. After the process exits, its log, the video
 * file and the screenshots are examined.
 */
using System.Text.Json.Nodes;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.TestKit;
using StbImageSharp;
using static Kestrel.TestKit.AppScript;

namespace Kestrel.Integration.Tests.App;

/// <summary>The dog's video with the simulated microphone's tone, its preview and share, in the real application.</summary>
[Collection(DisplayCollection.Name)]
public class DogCapturePreviewTests
{
    /// <summary>
    /// Used both in the settings file and in the frequency check, so the two cannot drift apart.
    /// </summary>
    private const double ToneHz = 523;

    [VideoFact]
    public void A_dog_video_has_the_screen_size_and_the_tone_and_plays_in_the_preview_then_shares()
    {
        var dir = KestrelProcess.TempDir("dog-preview");
        // The loop below keeps the first 35 steps, so adding or removing a step in the opening of
        // that playthrough means adjusting this count.
        var steps = AppScript.Load(Path.Combine(AppContext.BaseDirectory, "App", "dogs-playthrough.json"));
        // Up to the dog on the floor, before the playthrough's own photo.
        while (steps.Count > 35) steps.RemoveAt(steps.Count - 1);
        // The playthrough's own screenshots are swapped in place for short waits, which leaves the
        // number and order of steps unchanged.
        for (int i = 0; i < steps.Count; i++)
            if ((string?)steps[i]!["do"] == "screenshot") steps[i] = Step("wait", ("seconds", 0.05));
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // The photo's preview is closed without sharing, so the only share comes from the video.
        // Holding for 3.2 s while turning gives playback enough length and movement for two shots
        // 1.6 s apart.
        steps.AppendSteps(
            Step("tapNode", ("name", "Capture Button")),
            Step("waitLog", ("contains", ".png in"), ("timeout", 10)),
            Step("wait", ("seconds", 1.2)),
            Step("tapNode", ("name", "Thumbnail")),
            Step("wait", ("seconds", 0.6)),
            Step("screenshot", ("file", Shot("photo"))),
            Step("tapNode", ("name", "Preview Back Button")),
            Step("wait", ("seconds", 1.2)),
            Step("holdNode", ("name", "Capture Button"), ("seconds", 3.2), ("yaw", 30)),
            Step("waitLog", ("contains", ".mp4 in"), ("timeout", 30)),
            Step("wait", ("seconds", 1.2)),
            Step("tapNode", ("name", "Thumbnail")),
            Step("waitLog", ("contains", "VideoPlayer: showing video-"), ("timeout", 20)),
            Step("wait", ("seconds", 0.6)),
            Step("screenshot", ("file", Shot("video-early"))),
            Step("wait", ("seconds", 1.6)),
            Step("screenshot", ("file", Shot("video-late"))),
            Step("tapNode", ("name", "Share Button")),
            Step("waitLog", ("contains", "ShareSheet: sharing"), ("timeout", 5)),
            Step("windowScreenshot", ("file", Shot("share"))));
        var scriptFile = AppScript.Write(steps, dir);
        var settings = Path.Combine(dir, "settings.json");
        // The number is joined into the JSON as text; a whole number such as 523 needs no decimal
        // separator, which could vary with the culture.
        File.WriteAllText(settings, "{\"simulation\": {\"Microphone\": \"Tone\", \"MicrophoneToneHz\": " + ToneHz + "}}");

        var run = KestrelProcess.Run(TimeSpan.FromMinutes(5), "dogs", "--settings", settings, "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.Contains(run.Lines, l => l.Contains("CaptureMedia: recording 720 x 1560 with sound from Test tone"));

        // Searches all album folders below Pictures and requires exactly one video.
        var video = Assert.Single(Directory.GetFiles(Path.Combine(dir, "Pictures"), "*.mp4", SearchOption.AllDirectories));
        var probe = MediaProbe.Of(video);
        Assert.Equal(("h264", 720, 1560), (probe.Codec, probe.Width, probe.Height));
        Assert.Equal(("aac", 48000, 1), MediaProbe.Audio(video));
        // Starts half a second in, past the beginning of the recording. The last argument is the
        // duration less 0.5 but at least 1.0: a 3.2 s video gives 2.7, a 1.2 s one gives 1.0.
        var tone = MediaProbe.Tone(video, 0.5, Math.Max(1.0, probe.Duration - 0.5));
        // With 523 Hz the measured tone may lie between 508 and 538 Hz.
        Assert.InRange(tone.Frequency, ToneHz - 15, ToneHz + 15);

        var share = Assert.Single(run.Lines, l => l.StartsWith("ShareSheet: sharing", StringComparison.Ordinal));
        Assert.Contains("/video-", share);
        Assert.EndsWith(@"subject ""Kestrel Barkley"", text ""Kestrel Barkley""", share);
        var early = Load(Shot("video-early"));
        var late = Load(Shot("video-late"));
        double moved = Difference(early, late);
        // A frozen preview would give nearly equal shots, so the difference has to exceed 8.
        Assert.True(moved > 8, $"the dog video did not move in the preview: {moved:0.0}");
        Console.WriteLine($"dog video: {probe}, tone {tone.Frequency:0} Hz; preview moved {moved:0.0}; shots in {dir}");
    }

    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>
    /// The size comes from the first image only, so both shots must match in size.
    /// </summary>
    private static double Difference(ImageResult a, ImageResult b) => AppScript.StageDifference(a.Data, b.Data, a.Width, a.Height);
}
