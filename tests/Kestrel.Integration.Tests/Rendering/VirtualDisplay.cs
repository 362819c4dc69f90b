using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>
/// The display window tests use: the one in DISPLAY, or else an Xvfb server this process starts
/// (and stops when it exits), when Xvfb is installed.
/// </summary>
internal static partial class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;

    /// <summary>True when a display is set or Xvfb can start one.</summary>
    public static bool Available => IsSet || FindXvfb() is not null;

    private static bool IsSet => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Makes sure DISPLAY names a running display; false when there is none to be had.</summary>
    public static bool Ensure()
    {
        lock (Gate)
        {
            if (IsSet) return true;
            var xvfb = FindXvfb();
            if (xvfb is null) return false;
            for (int number = 90; number < 130; number++)
            {
                if (InUse(number)) continue;
                var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1600x1000x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
                if (server is null) continue;
                server.ErrorDataReceived += (_, _) => { };
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline)
                    Thread.Sleep(50);
                if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    Terminate(server);
                    continue;
                }
                _server = server;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                // GLFW reads the native environment, which the managed setter does not change.
                Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
                SetEnv("DISPLAY", $":{number}", 1);
                return true;
            }
            return false;
        }
    }

    private static void Stop()
    {
        lock (Gate)
        {
            if (_server is { } server) Terminate(server);
            _server = null;
        }
    }

    /// <summary>SIGTERM, so the server removes its lock and socket; SIGKILL only if it lingers.</summary>
    private static void Terminate(Process server)
    {
        if (server.HasExited) return;
        Kill(server.Id, 15);
        if (!server.WaitForExit(3000)) server.Kill();
        server.WaitForExit(1000);
    }

    /// <summary>A display number is taken while its lock file names a live process (Xvfb clears stale ones itself).</summary>
    private static bool InUse(int number)
    {
        try
        {
            string lockFile = $"/tmp/.X{number}-lock";
            if (!File.Exists(lockFile)) return false;
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
