using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// The temporary cache directory on the desktop. The shared root is "cache" under the data
/// directory when one is given, else $XDG_CACHE_HOME/kestrel, else ~/.cache/kestrel; each
/// running instance works in its own folder under it ("run-" + process id + random digits), so
/// two instances sharing a data directory never write each other's temporary photo or videos.
/// The instance folder is removed on dispose, and folders left by instances that are no longer
/// running are removed when the next one starts.
/// </summary>
public sealed class DesktopCacheDirectory : ICacheDirectory, IDisposable
{
    private const string InstancePrefix = "run-";
    private readonly string _path;
    private bool _cleaned;

    public DesktopCacheDirectory(string? dataDir = null)
    {
        if (!string.IsNullOrEmpty(dataDir))
            Root = Path.GetFullPath(Path.Combine(dataDir, "cache"));
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            Root = Path.Combine(root, "kestrel");
        }
        string random = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        _path = Path.Combine(Root, $"{InstancePrefix}{Environment.ProcessId}-{random}");
    }

    /// <summary>The folder shared by all instances.</summary>
    public string Root { get; }

    /// <summary>This instance's folder, made on first use (throws when it cannot be made).</summary>
    public string TemporaryCachePath
    {
        get
        {
            if (!_cleaned)
            {
                _cleaned = true;
                RemoveAbandoned();
            }
            var info = Directory.CreateDirectory(_path);
            if (!OperatingSystem.IsWindows())
                info.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            return _path;
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void RemoveAbandoned()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (string folder in Directory.GetDirectories(Root, InstancePrefix + "*"))
            {
                string name = Path.GetFileName(folder);
                int dash = name.IndexOf('-', InstancePrefix.Length);
                int pid = 0;
                if (dash < 0 || !int.TryParse(name.AsSpan(InstancePrefix.Length, dash - InstancePrefix.Length), out pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
