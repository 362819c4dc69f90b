/*
 * Starts kestrel.dll from the test output folder through dotnet, waits for it within a time limit
 * and returns its exit code with both output streams. ScriptToCapture, TempDir and Fifo prepare
 * the script, the folder and the pipe that tests pass to Run as arguments. A run past its limit
 * fails the test instead of returning a Result.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrel.App.Soak;
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.Faults;

/// <summary>Runs the real executable with a changed environment and collects what it printed.</summary>
internal static class FaultRun
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Failure messages use this text; standard output is cut to its last 3000 characters,
        /// standard error is kept whole.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\nstderr:\n{Errors}\nstdout (end):\n{(Output.Length > 3000 ? Output[^3000..] : Output)}";
    }

    /// <summary>
    /// Runs <c>kestrel ARGS</c>; <paramref name="display"/> false removes DISPLAY, true makes sure one
    /// is running. <paramref name="environment"/> entries with a null value are removed.
    /// </summary>
    public static Result Run(TimeSpan timeout, bool display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        if (display) Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var app = Path.Combine(AppContext.BaseDirectory, "kestrel.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (!display) start.Environment.Remove("DISPLAY");
        // These entries are applied after DISPLAY is removed, so a DISPLAY entry here still
        // reaches the app when display is false.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the app runs; if one filled up unread, the app would block
        // on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Children may hold the output pipes open, so the whole tree is killed; otherwise
            // reading the results below could wait on them.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"kestrel {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s:\n{errors.Result}\n{output.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A script that scans the drawing and reaches the risen pumpkin, then runs <paramref name="then"/>.</summary>
    public static string ScriptToCapture(string dir, params JsonNode[] then)
    {
        var steps = new JsonArray();
        SoakScript.ToRearCapture(steps, 0);
        // A JsonNode can have one parent, so a step that already sits in another array makes Add
        // throw; callers build fresh steps for each script.
        foreach (var step in then) steps.Add(step);
        var file = Path.Combine(dir, "script.json");
        File.WriteAllText(file, steps.ToJsonString());
        return file;
    }

    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrel-faults", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Fifo(string dir)
    {
        // The name is fixed, so a folder has room for one pipe. Opening it for reading blocks
        // until a writer comes, and none is started here.
        var fifo = Path.Combine(dir, "pipe.png");
        using (var p = Process.Start("mkfifo", [fifo])) p.WaitForExit();
        return fifo;
    }
}
