using System.Diagnostics;
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.App;

/// <summary>Runs the real <c>kestrel</c> executable in a window on the test display and collects what it printed.</summary>
internal static class KestrelProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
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

    private static string Tail(Task<string> output) => output.IsCompleted ? output.Result : "(still reading)";

    /// <summary>A fresh folder for one test's files.</summary>
    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrel-it", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
