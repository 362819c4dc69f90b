/*
 * Runs the ChildProcesses registry against real sh processes: Start launches a script with its
 * output piped, the tests register the handles, and Gone polls /proc for a process that is not a
 * direct child. The registry is static and shared by the whole test process, so counts taken
 * before a kill are compared with the one read at the start of the test. Both tests return at once
 * on anything but Linux.
 */
using System.Diagnostics;
using Kestrel.Platform.Desktop.Media;

namespace Kestrel.Platform.Desktop.Tests.Media;

/// <summary>The helper processes the app started are counted while they run and all ended on request, their own children too.</summary>
public sealed class ChildProcessesTests
{
    private static Process Start(string script)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        return Process.Start(start)!;
    }

    private static bool Gone(int pid)
    {
        // Waiting, not timing: the kill is asynchronous and a reparented child is reaped by init.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                // In stat the state letter follows the command name's closing parenthesis, so ") Z
                // " is a zombie: ended but not yet reaped, which counts as gone. A missing file
                // throws an IOException and reaches the same return true.
                if (!File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ")) { Thread.Sleep(20); continue; }
            }
            catch (IOException) { }
            return true;
        }
        return false;
    }

    [Fact]
    public void Running_helpers_are_counted_and_all_of_them_ended_with_their_children()
    {
        if (!OperatingSystem.IsLinux()) return;
        int before = ChildProcesses.Count;
        // The shell prints the pid of its background sleep and then waits, which gives a live
        // helper with a live child whose pid can be read.
        using var encoder = Start("sleep 600 & echo $!; wait");
        int grandchild = int.Parse(encoder.StandardOutput.ReadLine()!);
        using var done = Start("exit 0");
        done.WaitForExit();
        using var removed = Start("sleep 600");
        ChildProcesses.Add(encoder);
        ChildProcesses.Add(done);
        ChildProcesses.Add(removed);
        ChildProcesses.Remove(removed);
        try
        {
            // The one that exited by itself and the one taken back do not count.
            Assert.Equal(before + 1, ChildProcesses.Count);

            ChildProcesses.KillAll();

            Assert.True(encoder.WaitForExit(30_000), "the helper is still running");
            Assert.True(Gone(grandchild), "the helper's own child outlived it");
            Assert.False(removed.HasExited, "a helper taken back was ended");
            Assert.Equal(0, ChildProcesses.Count);
        }
        finally
        {
            // Remove put this one out of KillAll's reach, so the test ends the long sleep itself,
            // also when an assertion fails.
            removed.Kill();
        }
    }

    [Fact]
    public void Ending_a_helper_that_already_ended_or_never_started_is_harmless()
    {
        if (!OperatingSystem.IsLinux()) return;
        int before = ChildProcesses.Count;
        using var done = Start("exit 0");
        done.WaitForExit();
        // No process is tied to this object, so reading its HasExited would throw
        // InvalidOperationException; Kill, Add and Count have to cope with that.
        using var never = new Process { StartInfo = new ProcessStartInfo("sh") };
        ChildProcesses.Kill(done);
        ChildProcesses.Kill(never);
        ChildProcesses.Add(never);
        Assert.Equal(before, ChildProcesses.Count);
        ChildProcesses.Remove(never);
    }
}
