using System.ComponentModel;
using System.Diagnostics;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// The helper processes (encoders, decoders, the microphone) this application started. Each is
/// ended when the application exits, however it exits through the runtime, so none outlives it.
/// </summary>
public static class ChildProcesses
{
    private static readonly object Gate = new();
    private static readonly HashSet<Process> Live = new();
    private static bool _hooked;

    public static void Add(Process process)
    {
        lock (Gate)
        {
            Live.Add(process);
            if (_hooked) return;
            _hooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        }
    }

    public static void Remove(Process process)
    {
        lock (Gate) Live.Remove(process);
    }

    /// <summary>Processes started and not yet ended or removed.</summary>
    public static int Count
    {
        get { lock (Gate) return Live.Count(p => !HasExited(p)); }
    }

    /// <summary>Ends every helper still running.</summary>
    public static void KillAll()
    {
        Process[] all;
        lock (Gate)
        {
            all = Live.ToArray();
            Live.Clear();
        }
        foreach (var p in all) Kill(p);
    }

    public static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
        catch (NotSupportedException) { }
    }

    private static bool HasExited(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }
}
