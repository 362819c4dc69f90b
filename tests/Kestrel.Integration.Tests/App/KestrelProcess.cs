/*
 * Starts the app as a child dotnet process, waits for it and hands back its exit code and both
 * output streams. Run and RunIn let it finish by itself, while RunAndTerminate watches its output
 * for a trigger line and then signals it. They first make sure of a display, and on a timeout they
 * kill the process tree and fail the test. The exit code is not judged here, so callers must check
 * it.
 */
using System.Diagnostics;
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.App;

/// <summary>Runs the real <c>kestrel</c> executable in a window on the test display and collects what it printed.</summary>
internal static class KestrelProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Split again on each access, so code that searches often does better to keep the list.
        /// </summary>
        public IReadOnlyList<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static Result Run(TimeSpan timeout, params string[] args) => RunIn(null, timeout, args);

    /// <summary>Runs the app with <paramref name="workingDirectory"/> as its current folder (null: this process's).</summary>
    public static Result RunIn(string? workingDirectory, TimeSpan timeout, params string[] args)
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var app = Path.Combine(AppContext.BaseDirectory, "kestrel.dll");
        Assert.True(File.Exists(app), $"the app is not built next to the tests: {app}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the app runs: a full pipe that nobody empties would block
        // it, and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"kestrel did not finish within {timeout.TotalSeconds} s; output so far:\n{Tail(output)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Runs kestrel and sends it SIGTERM <paramref name="delay"/> after it printed a line
    /// containing <paramref name="trigger"/>, as a desktop session ending or a user's Ctrl+C would.
    /// </summary>
    public static Result RunAndTerminate(TimeSpan timeout, string trigger, TimeSpan delay, params string[] args)
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var app = Path.Combine(AppContext.BaseDirectory, "kestrel.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = new Process { StartInfo = start };
        var output = new System.Text.StringBuilder();
        var seen = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not a line.
            if (e.Data is null) return;
            // The handler runs on another thread, so output is locked here and where it is turned
            // into the result.
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(trigger, StringComparison.Ordinal)) seen.Set();
        };
        process.Start();
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        // Without the trigger no signal is sent, and the wait for the exit still follows. Each of
        // the two waits has the full timeout, so a call can take about twice as long.
        if (seen.Wait(timeout))
        {
            Thread.Sleep(delay);
            Assert.Equal(0, kill(process.Id, 15));
        }
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"kestrel did not finish within {timeout.TotalSeconds} s after SIGTERM");
        }
        // The overload without a timeout also waits for the output handlers, so the last lines are
        // in before output is read.
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString(), errors.Result);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Asking an unfinished task for its Result would block until the stream closes, so a read
    /// still under way gives a fixed text instead.
    /// </summary>
    private static string Tail(Task<string> output) => output.IsCompleted ? output.Result : "(still reading)";

    /// <summary>A fresh folder for one test's files.</summary>
    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrel-it", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
