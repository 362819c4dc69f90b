using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// The temporary cache directory on the desktop: "cache" under the data directory when one is
/// given, else $XDG_CACHE_HOME/kestrel, else ~/.cache/kestrel.
/// </summary>
public sealed class DesktopCacheDirectory : ICacheDirectory
{
    private readonly string _path;

    public DesktopCacheDirectory(string? dataDir = null)
    {
        if (!string.IsNullOrEmpty(dataDir))
            _path = Path.GetFullPath(Path.Combine(dataDir, "cache"));
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            _path = Path.Combine(root, "kestrel");
        }
    }

    public string TemporaryCachePath
    {
        get
        {
            Directory.CreateDirectory(_path);
            return _path;
        }
    }
}
