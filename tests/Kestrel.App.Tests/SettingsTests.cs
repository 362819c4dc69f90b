/*
 * Pins how AppSettings turns JSON into settings, or refuses it with a SettingsException whose
 * wording a user can act on. Refusal tests go through Refusal, which parses under the name
 * test.json and returns the exception's message for comparison. Accepting tests parse directly and
 * compare the resulting properties. One test uses reflection to hold SimulationSettings.Ranges and
 * the class's numeric properties to the same set of names, and the last one covers Load with paths
 * that are not regular files.
 */
using System.Reflection;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.App.Tests;

public class SettingsTests
{
    /// <summary>
    /// Assert.Throws wants exactly SettingsException, so a JSON or conversion exception that
    /// escapes the parser fails the test as surely as accepted input does.
    /// </summary>
    private static string Refusal(string json)
    {
        var e = Assert.Throws<SettingsException>(() => AppSettings.Parse(json, "test.json"));
        return e.Message;
    }

    /// <summary>Values that used to hang the simulator, stall the experience without a word or turn into infinity.</summary>
    [Theory]
    [InlineData("ScanColumns", "100000")]
    [InlineData("ScanRows", "100000")]
    [InlineData("ScanColumns", "0")]
    [InlineData("ScanRows", "0")]
    [InlineData("MoveSpeed", "-1")]
    [InlineData("TurnSpeed", "-90")]
    [InlineData("VerticalSpeed", "0")]
    [InlineData("MaxLinearSpeed", "-2")]
    [InlineData("MaxFeaturePoints", "-1")]
    [InlineData("MaxFeaturePoints", "0")]
    [InlineData("CameraFieldOfView", "0")]
    [InlineData("CameraFieldOfView", "180")]
    [InlineData("MaxFaces", "-1")]
    [InlineData("MaxFaces", "0")]
    [InlineData("ImageMaxDistance", "1e40")]
    [InlineData("VoxelSize", "0")]
    [InlineData("ScanJitter", "1.5")]
    [InlineData("CameraPixelWidth", "100000")]
    // Settings whose zero would stall the phone or divide by nothing: their lower bound is excluded.
    [InlineData("MaxLinearSpeed", "0")]
    [InlineData("MaxAngularSpeed", "0")]
    [InlineData("StillLinearSpeed", "0")]
    [InlineData("StillAngularSpeed", "0")]
    [InlineData("FeatureMaxDistance", "0")]
    [InlineData("ImageMaxDistance", "0")]
    [InlineData("ImageMaxAngle", "0")]
    [InlineData("FaceMaxDistance", "0")]
    [InlineData("MoveSpeed", "0")]
    [InlineData("TurnSpeed", "0")]
    [InlineData("MaxPitch", "0")]
    [InlineData("HeadDistance", "0")]
    [InlineData("HeadRadius", "0")]
    [InlineData("MicrophoneToneHz", "0")]
    public void An_out_of_range_simulation_value_is_refused_naming_the_setting(string setting, string value)
    {
        // The value is spliced in without quotes, so the parser sees a JSON number. 1e40 is valid
        // JSON but lies beyond the largest float, about 3.4e38, so it must be caught as out of
        // range.
        string message = Refusal("{\"simulation\": {\"" + setting + "\": " + value + "}}");
        // StartsWith makes the range problem the first one reported. A MaxLinearSpeed of 0 also
        // falls below the default StillLinearSpeed, yet the message has to open with the range of
        // MaxLinearSpeed.
        Assert.StartsWith($"test.json: simulation.{setting} must be ", message);
    }

    /// <summary>
    /// Rows pair a JSON text with a fragment of the expected message. ScanColums is one letter
    /// short of ScanColumns on purpose: an unknown name is refused, not skipped. Where a row sets
    /// only one side of a pair, the other number is the default, so StillLinearSpeed 3 is compared
    /// with the default MaxLinearSpeed of 2. The less-than pairs also refuse equal values.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { """{"simulation": {"ScanColums": 18}}""", "test.json: \"simulation\" has no setting named 'ScanColums'" },
        { """{"simulation": {"MaxFaces": "one"}}""", "test.json: simulation.MaxFaces has a value of the wrong kind" },
        { """{"simulation": {"Availability": 99}}""", "simulation.Availability must be Ready, NeedsInstall or Unsupported" },
        { """{"simulation": {"FeatureMinDistance": 3, "FeatureMaxDistance": 2}}""", "simulation.FeatureMinDistance (3) must be less than FeatureMaxDistance (2)" },
        { """{"simulation": {"InitMinFeaturePoints": 500, "MaxFeaturePoints": 100}}""", "simulation.InitMinFeaturePoints (500) must not exceed MaxFeaturePoints (100)" },
        { """{"simulation": {"StillLinearSpeed": 3}}""", "simulation.StillLinearSpeed (3) must be less than MaxLinearSpeed (2)" },
        { """{"simulation": {"FeatureMinDistance": 2, "FeatureMaxDistance": 2}}""", "simulation.FeatureMinDistance (2) must be less than FeatureMaxDistance (2)" },
        { """{"simulation": {"StillLinearSpeed": 2, "MaxLinearSpeed": 2}}""", "simulation.StillLinearSpeed (2) must be less than MaxLinearSpeed (2)" },
        { """{"simulation": {"StillAngularSpeed": 240}}""", "simulation.StillAngularSpeed (240) must be less than MaxAngularSpeed (240)" },
        { """{"simulation": {"Microphone": 99}}""", "simulation.Microphone must be System, Tone, File or Off, not 99" },
        { """{"simulation": {"MicrophoneFile": null}}""", "simulation.MicrophoneFile must be a path (empty for none), not null" },
        { """{"simulation": {"PrintImageName": null}}""", "simulation.PrintImageName must be a name (empty for the library's first image), not null" },
        // The three kinds of range say what they take.
        { """{"simulation": {"MaxFaces": 17}}""", "simulation.MaxFaces must be a whole number from 1 to 16, not 17" },
        { """{"simulation": {"MoveSpeed": -1}}""", "simulation.MoveSpeed must be a number above 0 and at most 100, not -1" },
        { """{"simulation": {"ScanJitter": 2}}""", "simulation.ScanJitter must be a number from 0 to 1, not 2" },
        { """{"phone": {"width": 0}}""", "test.json: \"width\" must be a whole number of pixels between 120 and 8192" },
        { """{"phone": {"renderScale": 2}}""", "test.json: \"renderScale\" must be a number between 0.25 and 1" },
        { """{"window": {"height": 8193}}""", "test.json: \"height\" must be a whole number of pixels between 120 and 8192" },
        { """{"services": {"bundleAPI": "http://x"}}""", "test.json: \"services\" has an unknown entry \"bundleAPI\"" },
        { """[1, 2]""", "test.json must hold a JSON object" },
        { """{"simulation": """, "test.json is not valid JSON" },
    };

    /// <summary>
    /// Contains, not equality, lets a row leave out the file name or quote only the part that
    /// matters; a new kind of refusal needs only a new row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wrong_settings_file_is_refused_with_a_reason(string json, string expected) =>
        Assert.Contains(expected, Refusal(json));

    [Fact]
    public void Every_problem_is_reported_at_once_and_good_values_are_kept()
    {
        // Both values are wrong in one file, and both names must be in the single message, so
        // validation has to collect problems and not stop at the first.
        string message = Refusal("""{"simulation": {"ScanColumns": 100000, "MaxFaces": -1}}""");
        Assert.Contains("simulation.ScanColumns", message);
        Assert.Contains("simulation.MaxFaces", message);

        // HeadHeight is negative here because its range reaches below zero, unlike that of the
        // speeds.
        var s = AppSettings.Parse("""{"simulation": {"ScanColumns": 256, "MoveSpeed": 0.5, "HeadHeight": -0.1}, "phone": {"width": 360}}""");
        // As many points to start tracking as there can be is allowed.
        Assert.Equal(100, AppSettings.Parse("""{"simulation": {"InitMinFeaturePoints": 100, "MaxFeaturePoints": 100}}""").Simulation.InitMinFeaturePoints);
        Assert.Equal((256, 0.5f, -0.1f, 360), (s.Simulation.ScanColumns, s.Simulation.MoveSpeed, s.Simulation.HeadHeight, s.PhoneWidth));
    }

    /// <summary>Each section lands where it belongs, the ends of every range are allowed, and a hand-written file may have comments and trailing commas.</summary>
    [Fact]
    public void Every_section_is_read_and_the_ends_of_its_ranges_are_allowed()
    {
        // The ends 120 and 8192 are crossed between the two sections: the phone is 120 wide and
        // 8192 high, the window the reverse. A width and height mixed up, or phone and window
        // mixed up, would therefore show.
        var s = AppSettings.Parse("""
            // written by hand
            {"phone": {"width": 120, "height": 8192, "renderScale": 0.25},
             "window": {"width": 8192, "height": 120,},
             "mainScene": {"automaticLoad": false},}
            """);
        Assert.Equal((120, 8192, 0.25f, 8192, 120, false), (s.PhoneWidth, s.PhoneHeight, s.RenderScale, s.WindowWidth, s.WindowHeight, s.AutomaticLoad));
        // The upper end of renderScale needs a parse of its own, since the text above already uses
        // the lower end, 0.25.
        Assert.Equal(1f, AppSettings.Parse("""{"phone": {"renderScale": 1}}""").RenderScale);
        // An empty object is a valid file that leaves the defaults in place, so changing a default
        // means changing the tuple below.
        var d = AppSettings.Parse("{}");
        Assert.Equal((720, 1560, 1f, 1280, 960, true), (d.PhoneWidth, d.PhoneHeight, d.RenderScale, d.WindowWidth, d.WindowHeight, d.AutomaticLoad));
    }

    /// <summary>A setting added later without a range would slip past the check; this names it.</summary>
    [Fact]
    public void Every_numeric_setting_has_a_range_that_holds_its_default()
    {
        // Only int and float properties count as numeric here; a setting of another type, such as
        // double, would not be picked up by this filter.
        var numeric = typeof(SimulationSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(float) || p.PropertyType == typeof(int))
            .Select(p => p.Name)
            .ToHashSet();
        var ranged = SimulationSettings.Ranges.Select(r => r.Name).ToHashSet();
        // The difference is taken both ways: first properties without a range, then ranges whose
        // property is gone or renamed. A failure prints the names concerned.
        Assert.Empty(numeric.Except(ranged));
        Assert.Empty(ranged.Except(numeric));
        // Validate returns the list of problems, so a default outside its range, or a pair of
        // defaults that contradict each other, fails here.
        Assert.Empty(new SimulationSettings().Validate());
    }

    [Fact]
    public void A_settings_file_that_is_a_device_or_a_folder_is_refused()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // /dev/zero never reaches an end, so Load must refuse it without trying to read it to the
        // end; the temporary path is a folder.
        foreach (var path in new[] { "/dev/zero", Path.GetTempPath() })
        {
            var e = Assert.Throws<SettingsException>(() => AppSettings.Load(path));
            Assert.StartsWith($"cannot read settings file {path}: ", e.Message);
        }
    }
}
