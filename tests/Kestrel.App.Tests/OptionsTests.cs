/*
 * Checks how command-line options and the render scale in the settings file are parsed, and which
 * exit codes result. AppOptions.Parse reports a wrong option by returning null and a reason, while
 * AppSettings.Parse throws a SettingsException. Tests that need the exit code go through
 * Program.Main instead.
 */
namespace Kestrel.App.Tests;

public class OptionsTests
{
    /// <summary>
    /// Each row pairs arguments with the exact message. The NaN rows matter because NaN compares
    /// false with every bound, so a check such as "value &lt;= 0" alone would let it pass.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--quit-after" }, "option --quit-after needs a value")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after needs a positive number of seconds, not 'soon'")]
    [InlineData(new[] { "--frobnicate" }, "unknown option --frobnicate")]
    [InlineData(new[] { "cats" }, "unknown experience 'cats' (carving or dogs)")]
    [InlineData(new[] { "dogs", "carving" }, "unexpected argument carving")]
    [InlineData(new[] { "--phone-size", "10x10" }, "--phone-size needs WIDTHxHEIGHT between 120 and 4096, not '10x10'")]
    [InlineData(new[] { "--render-scale", "0.1" }, "--render-scale needs a number between 0.25 and 1, not '0.1'")]
    [InlineData(new[] { "--render-scale", "1.5" }, "--render-scale needs a number between 0.25 and 1, not '1.5'")]
    [InlineData(new[] { "--render-scale", "NaN" }, "--render-scale needs a number between 0.25 and 1, not 'NaN'")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after needs a positive number of seconds, not 'NaN'")]
    [InlineData(new[] { "--quit-after", "Infinity" }, "--quit-after needs a positive number of seconds, not 'Infinity'")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after needs a positive number of seconds, not '0'")]
    public void Wrong_options_are_refused_with_a_reason(string[] args, string error)
    {
        Assert.Null(AppOptions.Parse(args, out var why));
        Assert.Equal(error, why);
    }

    /// <summary>An empty value names no file; it is refused like a missing one instead of failing later.</summary>
    [Theory]
    [InlineData("--settings")]
    [InlineData("--script")]
    [InlineData("--log")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--drawing")]
    [InlineData("--lang")]
    [InlineData("--deeplink")]
    [InlineData("--quit-after")]
    [InlineData("--phone-size")]
    public void An_empty_option_value_is_refused_with_the_usage(string option)
    {
        // A blank counts as empty, so both spellings must give the same message as a missing
        // value.
        foreach (var empty in new[] { "", " " })
        {
            Assert.Null(AppOptions.Parse([option, empty], out var why));
            Assert.Equal($"option {option} needs a value", why);
        }
        var stderr = new StringWriter();
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            // The same mistake through the entry point must give exit code 2 and print the usage.
            Assert.Equal(2, Program.Main([option, ""]));
        }
        finally
        {
            // Later tests share the process, so the error writer is put back even when the
            // assertion fails.
            Console.SetError(saved);
        }
        Assert.Contains("Usage: kestrel", stderr.ToString());
    }

    [Fact]
    public void Options_are_read()
    {
        // One call mixes the experience name, options with values and bare switches; "360x780"
        // must come out as the pair (360, 780).
        var o = AppOptions.Parse(["dogs", "--quit-after", "2.5", "--no-face-tracking", "--phone-size", "360x780", "--data-dir", "/tmp/k", "--gallery"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("dogs", 2.5, true, (360, 780), "/tmp/k", true), (o.Experience, o.QuitAfter!.Value, o.NoFaceTracking, o.PhoneSize!.Value, o.DataDir!, o.Gallery));
        // The switches are off unless given, so each is also read from a command line without it.
        Assert.False(AppOptions.Parse(["dogs"], out _)!.Gallery);
        Assert.Equal((true, false), (AppOptions.Parse(["dogs", "--quick-start"], out _)!.QuickStart, AppOptions.Parse(["dogs"], out _)!.QuickStart));
        // Without an argument the experience is carving.
        Assert.Equal("carving", AppOptions.Parse([], out _)!.Experience);
        Assert.True(AppOptions.Parse(["-h"], out _)!.Help);
        // The developer's Load and Unload buttons only when asked for.
        Assert.False(AppOptions.Parse([], out _)!.Dev);
        Assert.True(AppOptions.Parse(["--dev"], out _)!.Dev);
        // Null means the option was not given, which stays distinct from an explicit 1.
        Assert.Null(AppOptions.Parse([], out _)!.RenderScale);
        Assert.Equal(0.5f, AppOptions.Parse(["--render-scale", "0.5"], out _)!.RenderScale);
        // The ends of the ranges are allowed.
        Assert.Equal((120, 4096), AppOptions.Parse(["--phone-size", "120x4096"], out _)!.PhoneSize);
        // Width and height share the same limits, so the extremes are tried both ways round.
        Assert.Equal((4096, 120), AppOptions.Parse(["--phone-size", "4096x120"], out _)!.PhoneSize);
        Assert.Equal(0.25f, AppOptions.Parse(["--render-scale", "0.25"], out _)!.RenderScale);
        Assert.Equal(1f, AppOptions.Parse(["--render-scale", "1"], out _)!.RenderScale);
    }

    [Fact]
    public void The_settings_file_can_lower_the_render_scale_within_its_range()
    {
        // An empty settings object gives full scale.
        Assert.Equal(1f, AppSettings.Parse("{}").RenderScale);
        Assert.Equal(0.75f, AppSettings.Parse("""{ "phone": { "renderScale": 0.75 } }""").RenderScale);
        // The first two are numbers outside the range. The third keeps its quotes, so the JSON is
        // valid but the value is a string.
        foreach (var bad in new[] { "0.2", "2", "\"half\"" })
            Assert.Throws<SettingsException>(() => AppSettings.Parse($$"""{ "phone": { "renderScale": {{bad}} } }"""));
    }

    [Fact]
    public void Wrong_options_exit_with_code_2()
    {
        // A wrong option exits with 2, but asking for help counts as success.
        Assert.Equal(2, Program.Main(["--nope"]));
        Assert.Equal(0, Program.Main(["--help"]));
    }
}
