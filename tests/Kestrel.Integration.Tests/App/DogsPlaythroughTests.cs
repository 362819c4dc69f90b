/*
 * Runs a scripted session of the dog experience from start to finish and checks what it leaves:
 * log lines, error lines, photos and screenshots. Play prepares a fresh folder and script, starts
 * the app through KestrelProcess and returns only after a zero exit code, so the tests work on a
 * finished run. The test without a language compares the state sequence and the dog's logged
 * positions, which Position reads with the Vector pattern. The language test repeats the session
 * with a language code and looks for its log line.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>The dog experience played end to end in the real application, as a person would.</summary>
[Collection(DisplayCollection.Name)]
public partial class DogsPlaythroughTests
{
    /// <summary>
    /// Compared in full with the logged states, so order, repeats and length count: a state skipped
    /// or entered once more fails the test.
    /// </summary>
    private static readonly string[] Path_ =
    [
        "tutorial", "scanning", "selecting", "viewing", "interacting", "selfie",
        // Back from the selfie, "select_dog" for another dog, then "rescan_box".
        "interacting", "selecting", "viewing", "interacting", "scanning",
    ];

    /// <summary>
    /// A null language leaves --lang out of the arguments; "en" then only names the folder.
    /// </summary>
    private static (KestrelProcess.Result Run, string Dir, string Shots) Play(string? language)
    {
        var dir = KestrelProcess.TempDir("dogs-" + (language ?? "en"));
        var shots = Path.Combine(dir, "shots");
        // Each SHOTS/ in the script becomes this run's own folder, with forward slashes because a
        // backslash would start an escape in JSON.
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "dogs-playthrough.json"))
            .Replace("SHOTS/", shots.Replace("\\", "/") + "/");
        var scriptFile = Path.Combine(dir, "play.json");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "dogs", "--script", scriptFile, "--data-dir", dir };
        if (language is not null) args.AddRange(["--lang", language]);
        var run = KestrelProcess.Run(TimeSpan.FromMinutes(4), args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        return (run, dir, shots);
    }

    [DisplayFact]
    public void Loading_tutorial_scan_choose_find_play_pose_selfie_choose_again_and_rescan()
    {
        var (run, dir, shots) = Play(null);

        // Keeps what follows the marker, so a line ending in "New State: scanning" gives
        // "scanning". Trim also removes a carriage return left by the split on line feeds.
        var states = run.Lines.Where(l => l.Contains("ApplicationStateManager: New State: ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("New State: ", StringComparison.Ordinal) + "New State: ".Length)..].Trim()).ToList();
        Assert.Equal(Path_, states);
        // Error lines go to the error stream; the camera mode logs its switches there, as it should.
        var errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("ExperienceCatalog::", StringComparison.Ordinal)).ToList();
        // The search is case-sensitive, hence the two spellings.
        Assert.DoesNotContain(errors, l => l.Contains("::ERROR", StringComparison.Ordinal) || l.Contains("::Error", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("---Changing camera facing direction to: User, from: World", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.Contains("DogInViewDetector: the dog is in view", StringComparison.Ordinal));
        // Beside the selfie button, the phone's own front camera (not the AR session's) shows the user.
        Assert.Contains(run.Lines, l => l.Contains("SelfieCam: showing Simulated front camera", StringComparison.Ordinal));

        // The dog came down from the box onto the floor plane straight below it.
        var box = Position(run, "DogAnchoringHandler: dog anchor set at ");
        var floor = Position(run, "DogPlaneAnchorManager: dog placed on plane ");
        Assert.InRange(box.Y, 0.25f, 0.35f);
        Assert.InRange(floor.Y, -0.02f, 0.02f);
        // Only X and Z are compared, since the height is expected to differ: (0.10, 0.30, 1.20)
        // and (0.11, 0.00, 1.20) are 0.01 apart and pass.
        Assert.True(Vector2.Distance(new Vector2(box.X, box.Z), new Vector2(floor.X, floor.Z)) < 0.02f, $"box {box}, floor {floor}");

        // Two photos, one in the room and one selfie, each a real PNG of the phone's screen.
        var photos = Directory.GetFiles(Path.Combine(dir, "Pictures", "Kestrel Dogs"), "DivedavArozadu*.png");
        Assert.Equal(2, photos.Length);
        foreach (var photo in photos)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(photo), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((720, 1560), (image.Width, image.Height));
        }
        // The number is tied to dogs-playthrough.json: adding or removing a screenshot step there
        // means changing it here and in the language test.
        Assert.Equal(12, Directory.GetFiles(shots, "*.png").Length);
    }

    [DisplayTheory]
    [InlineData("de", "German")]
    [InlineData("ru", "Russian")]
    public void The_same_play_in_another_language_shows_its_texts(string code, string language)
    {
        var (run, _, shots) = Play(code);

        Assert.Contains(run.Lines, l => l.Contains($"LocalizationManager: showing {language}", StringComparison.Ordinal));
        Assert.DoesNotContain("LocalizationManager::", run.Errors, StringComparison.Ordinal);
        Assert.Equal(12, Directory.GetFiles(shots, "*.png").Length);
    }

    /// <summary>
    /// Takes the first line with the prefix and starts the match at the prefix, so a vector printed
    /// earlier in the line is passed over. First throws when no line has the prefix; a line without
    /// a vector fails with that line as the message.
    /// </summary>
    private static Vector3 Position(KestrelProcess.Result run, string prefix)
    {
        var line = run.Lines.First(l => l.Contains(prefix, StringComparison.Ordinal));
        var m = Vector().Match(line[line.IndexOf(prefix, StringComparison.Ordinal)..]);
        Assert.True(m.Success, line);
        // The invariant culture reads the point as the decimal sign whatever the machine's locale.
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }

    /// <summary>
    /// Accepts minus signs and negative exponents: &lt;0.5, -1.2E-05, 1&gt; gives the groups 0.5,
    /// -1.2E-05 and 1.
    /// </summary>
    [GeneratedRegex(@"<(-?[\d.E-]+), (-?[\d.E-]+), (-?[\d.E-]+)>")]
    private static partial Regex Vector();
}
