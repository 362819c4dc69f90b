using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kestrel.Platform;

/// <summary>
/// Where the time from the process's start to its first frame on screen went: the host and the
/// app mark the end of each start-up step, and once the first frame is shown the whole story is
/// one log line ("Start-up: first frame after 0.84 s (runtime 0.09, window 0.12, …)"). Marks
/// after the first frame are ignored. Main thread only.
/// </summary>
public static class StartupTimeline
{
    public const string LinePrefix = "Start-up: first frame after ";

    private static readonly List<(string Step, long Ticks)> Marks = new();
    private static long _origin;
    private static bool _done;

    /// <summary>Seconds from the process's start to the first call, as the operating system tells it (0 when it cannot).</summary>
    public static double RuntimeSeconds { get; private set; }

    /// <summary>Starts the timeline; the time before it counts as the runtime's own start.</summary>
    public static void Begin()
    {
        if (_origin != 0) return;
        _origin = Stopwatch.GetTimestamp();
        RuntimeSeconds = SecondsSinceProcessStart();
    }

    /// <summary>Ends the step <paramref name="step"/>: its time is what passed since the previous mark.</summary>
    public static void Mark(string step)
    {
        if (_done || _origin == 0) return;
        Marks.Add((step, Stopwatch.GetTimestamp()));
    }

    /// <summary>Called once the first frame is shown: logs the line and stops the timeline.</summary>
    public static void FirstFrameShown()
    {
        if (_done || _origin == 0) return;
        Mark("first frame");
        _done = true;
        Log.Info(Describe());
    }

    /// <summary>The line for the marks so far.</summary>
    public static string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        double total = RuntimeSeconds + Stopwatch.GetElapsedTime(_origin, Marks.Count > 0 ? Marks[^1].Ticks : _origin).TotalSeconds;
        var line = new StringBuilder(LinePrefix).Append(total.ToString("0.000", c)).Append(" s (runtime ").Append(RuntimeSeconds.ToString("0.000", c));
        long previous = _origin;
        foreach (var (step, ticks) in Marks)
        {
            line.Append(", ").Append(step).Append(' ').Append(Stopwatch.GetElapsedTime(previous, ticks).TotalSeconds.ToString("0.000", c));
            previous = ticks;
        }
        return line.Append(')').ToString();
    }

    /// <summary>
    /// The process's age from <c>/proc/self/stat</c> (start time in clock ticks since boot) and
    /// <c>/proc/uptime</c>; elsewhere from the process's start time. Resolution is the kernel's
    /// clock tick (10 ms).
    /// </summary>
    private static double SecondsSinceProcessStart()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                string stat = File.ReadAllText("/proc/self/stat");
                // Fields after the command name, which is in parentheses and may hold spaces.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
                double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
                return Math.Max(0, uptime - startTicks / 100.0);
            }
            return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException or InvalidOperationException)
        {
            return 0;
        }
    }
}
