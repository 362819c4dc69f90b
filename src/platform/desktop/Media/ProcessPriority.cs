using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>Scheduling priority of helper processes relative to the app's own.</summary>
internal static partial class ProcessPriority
{
    private const int PRIO_PROCESS = 0;
    private const int LowestNice = 19;

    /// <summary>
    /// Gives the process <paramref name="steps"/> nice levels below the app's own (at most the
    /// lowest priority there is); false where the system refuses or has no such levels. Threads
    /// the process starts afterwards inherit it.
    /// </summary>
    public static bool Lower(int pid, int steps)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            Marshal.SetLastPInvokeError(0);
            int own = getpriority(PRIO_PROCESS, 0);
            if (own == -1 && Marshal.GetLastPInvokeError() != 0) return false;
            return setpriority(PRIO_PROCESS, pid, Math.Min(LowestNice, own + steps)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getpriority(int which, int who);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);
}
