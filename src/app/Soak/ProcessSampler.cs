using System.Globalization;

namespace Kestrel.App.Soak;

/// <summary>One sample of the application process.</summary>
public sealed record SoakSample(double Seconds, double RssMegabytes, int Threads, int OpenFiles, int Encoders);

/// <summary>Reads a process's resident memory, threads, open files and ffmpeg children from /proc (Linux).</summary>
public static class ProcessSampler
{
    public static SoakSample? Sample(int pid, double seconds)
    {
        try
        {
            double rss = 0;
            int threads = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
            }
            int files = Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
            return new SoakSample(seconds, rss, threads, files, Children(pid, "ffmpeg").Count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null; // The process has just ended.
        }
    }

    /// <summary>Live processes with this parent and this command name.</summary>
    public static IReadOnlyList<int> Children(int parent, string command)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (Stat(pid) is { } stat && stat.Parent == parent && stat.Command == command) found.Add(pid);
        }
        return found;
    }

    /// <summary>The command name and parent of a live process; null once it is gone (or a zombie).</summary>
    public static (string Command, int Parent)? Stat(int pid)
    {
        try
        {
            // "pid (comm) state ppid …": the name may hold spaces and parentheses, so split at the last ')'.
            string text = File.ReadAllText($"/proc/{pid}/stat");
            int open = text.IndexOf('('), close = text.LastIndexOf(')');
            if (open < 0 || close < open) return null;
            var rest = text[(close + 2)..].Split(' ');
            if (rest[0] == "Z") return null;
            return (text[(open + 1)..close], int.Parse(rest[1], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
