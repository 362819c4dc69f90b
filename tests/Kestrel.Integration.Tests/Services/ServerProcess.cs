/*
 * Runs the server assembly under dotnet and learns its port from the line it prints once it
 * listens. The constructor starts it at once, and Start returns only when Port is known, so
 * BaseUrl can be used straight away. Stop kills the process but leaves DataDir alone, so a later
 * Start with the same port brings the server back with its data.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrel.Integration.Tests.Services;

/// <summary>The content and analytics server as a separate process on 127.0.0.1, on a free port unless one is given.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    /// <summary>
    /// Null once stopped, which makes a second Stop, or Dispose after Stop, do nothing.
    /// </summary>
    private Process? _process;

    public ServerProcess(string dataDir, int port = 0)
    {
        DataDir = dataDir;
        Start(port);
    }

    public string DataDir { get; }
    public int Port { get; private set; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    [GeneratedRegex(@"listening on http://127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    /// <summary>The server's assembly, built beside this test project's own output.</summary>
    public static string ServerDll
    {
        get
        {
            // tests/Kestrel.Integration.Tests/bin/CONFIG/TFM/ → src/server/bin/CONFIG/TFM/
            var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // For bin/Debug/net8.0 this gives "net8.0" and the parent gives "Debug"; five parents
            // up from the TFM folder is the repository root.
            var tfm = dir.Name;
            var config = dir.Parent!.Name;
            var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "server", "bin", config, tfm, "kestrel-server.dll");
        }
    }

    public void Start(int port)
    {
        Assert.True(File.Exists(ServerDll), $"the server is not built: {ServerDll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll, "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", DataDir })
            start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        // Drained in the background, since a full pipe would block the server.
        _ = _process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            var line = _process.StandardOutput.ReadLine();
            Assert.True(line is not null, "the server ended before it listened");
            var m = Listening().Match(line!);
            if (!m.Success) continue;
            // Read from the output because with port 0 the number is known only after the server
            // has bound it.
            Port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Later output must be drained too, for the same reason as the error stream.
            _ = _process.StandardOutput.ReadToEndAsync();
            return;
        }
        Assert.Fail("the server did not say where it listens");
    }

    /// <summary>Stops the server as a crash would.</summary>
    public void Stop()
    {
        if (_process is null) return;
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Waits until the process is gone, so that a following Start can bind the same port.
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();
}
