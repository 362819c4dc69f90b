/*
 * Feeds bad command lines, settings and paths to the real executable and compares exit code and
 * error text with a table. Cases writes its input files while it builds the rows, and the theory
 * runs one process per row through FaultRun without a display. A row may carry the pseudo-option
 * --display-for-test, which the test turns into a DISPLAY variable.
 */
namespace Kestrel.Integration.Tests.Faults;

/// <summary>
/// Faults the application meets before its window opens: each gives its clear message and exit
/// code, and none reaches the window library (so none needs a display).
/// </summary>
public class StartupFaultTests
{
    public static TheoryData<string, string[], int, string> Cases()
    {
        var dir = FaultRun.TempDir("startup");
        string Json(string name, string text)
        {
            var file = Path.Combine(dir, name);
            File.WriteAllText(file, text);
            return file;
        }
        // Columns are a label for failure messages, the arguments, the exit code and a part of
        // standard error. Rejected options and settings expect 2; a missing display or an
        // unreadable carve input expects 1. The value 1e40 is beyond the float range, hence "not
        // Infinity" in its message. The carve inputs holding "x" are no pictures: the expected
        // refusals concern the file names.
        var data = new TheoryData<string, string[], int, string>
        {
            { "no display", ["--quit-after", "1"], 1, "kestrel: cannot open a window: no display (DISPLAY is not set" },
            { "unreachable display", ["--quit-after", "1", "--display-for-test", ":4711"], 1, "kestrel: cannot open a window: no display (nothing answers on display ':4711')" },
            { "quit-after NaN", ["--quit-after", "NaN"], 2, "--quit-after needs a positive number of seconds, not 'NaN'" },
            { "scan grid too large", ["--settings", Json("grid.json", """{"simulation": {"ScanColumns": 100000}}""")], 2, "simulation.ScanColumns must be a whole number from 1 to 256, not 100000" },
            { "negative speed", ["--settings", Json("speed.json", """{"simulation": {"MoveSpeed": -1}}""")], 2, "simulation.MoveSpeed must be a number above 0" },
            { "infinite value", ["--settings", Json("inf.json", """{"simulation": {"ImageMaxDistance": 1e40}}""")], 2, "simulation.ImageMaxDistance must be a number above 0 and at most 100, not Infinity" },
            { "settings from a device", ["--settings", "/dev/zero"], 2, "cannot read settings file /dev/zero: it is not a regular file" },
            { "settings from a pipe", ["--settings", FaultRun.Fifo(dir)], 2, "it is not a regular file" },
            { "script from a device", ["--script", "/dev/zero"], 2, "cannot read script /dev/zero: it is not a regular file" },
            { "carve from a device", ["carve", "/dev/urandom", "-o", Path.Combine(dir, "p.png")], 1, "kestrel carve: cannot read /dev/urandom: it is not a regular file" },
            { "carve over its input", ["carve", Json("in.png", "x"), "-o", Path.Combine(dir, "in.png")], 2, "is the input file" },
            { "carve to a JPEG name", ["carve", Json("in2.png", "x"), "-o", Path.Combine(dir, "out.jpg")], 2, "must end in .png" },
        };
        // The expected text spans two lines, so it also checks that the usage follows directly
        // after the message.
        foreach (var option in new[] { "--settings", "--script", "--log", "--data-dir", "--screenshot", "--drawing" })
            data.Add($"empty {option}", [option, ""], 2, $"kestrel: option {option} needs a value\nUsage: kestrel");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_before_the_window_opens_gives_its_message_and_exit_code(string fault, string[] args, int exit, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?>();
        int at = Array.IndexOf(args, "--display-for-test");
        // The option and all after it are cut off, so it must come last in a row: ["--quit-after",
        // "1", "--display-for-test", ":4711"] gives DISPLAY=:4711 and the arguments --quit-after
        // 1.
        if (at >= 0)
        {
            env["DISPLAY"] = args[at + 1];
            args = args[..at];
        }
        var run = FaultRun.Run(TimeSpan.FromMinutes(2), display: false, env.Count > 0 ? env : null, args);
        Assert.True(run.ExitCode == exit, $"{fault}: {run}");
        // Carriage returns are dropped so that the expected messages containing \n match.
        Assert.Contains(message, run.Errors.Replace("\r", ""));
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }
}
