using System.Collections.Concurrent;
using System.Diagnostics;
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.Services;

/// <summary>
/// The real kestrel executable, with its output read while it runs, so a test can act when a
/// line appears. Each run gets its own runtime folder, so deep-link sockets of other runs on the
/// machine are never reached.
/// </summary>
internal sealed class LiveKestrel : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Task<string> _errors;

    public LiveKestrel(string runtimeDir, params string[] args)
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        var app = Path.Combine(AppContext.BaseDirectory, "kestrel.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        Directory.CreateDirectory(runtimeDir);
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        _process = Process.Start(start)!;
        _errors = _process.StandardError.ReadToEndAsync();
        _ = Task.Run(() =>
        {
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null) _lines.Enqueue(line);
        });
    }

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public string Output => string.Join('\n', _lines);

    /// <summary>
    /// Waits for a line of the app containing the text; the script runner's own lines, which
    /// quote what a step waits for, do not count. The wall clock only guards against a hang.
    /// </summary>
    public bool WaitFor(string text, int occurrence = 1, double seconds = 120)
    {
        int Seen() => _lines.Count(l => !l.StartsWith("Script: ", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Seen() >= occurrence) return true;
            if (_process.HasExited) return Seen() >= occurrence;
            Thread.Sleep(25);
        }
        return false;
    }

    public int WaitForExit(double seconds = 240)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("kestrel did not finish; output so far:\n" + Output);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string Errors => _errors.IsCompleted ? _errors.Result : "";

    /// <summary>Runs kestrel to the end and returns its exit code and output.</summary>
    public static (int Exit, string Output) Run(string runtimeDir, params string[] args)
    {
        using var k = new LiveKestrel(runtimeDir, args);
        int exit = k.WaitForExit();
        Thread.Sleep(100);
        return (exit, k.Output + "\n" + k.Errors);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
