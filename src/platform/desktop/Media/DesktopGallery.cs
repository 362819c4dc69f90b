using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// The gallery on the desktop: one folder per album under the pictures directory
/// ("Pictures" under the data directory when one is given, else $XDG_PICTURES_DIR, else
/// ~/Pictures). A name already taken gets " (1)", " (2)" … before its extension; files are
/// created exclusively, so an existing picture is never overwritten, even by a racing writer.
/// </summary>
public sealed class DesktopGallery : IGallery
{
    // Enough for every photo of a very long session within one second; past it the save fails.
    private const int MaxSuffix = 9999;

    public DesktopGallery(string? dataDir = null)
    {
        if (!string.IsNullOrEmpty(dataDir))
            Root = Path.GetFullPath(Path.Combine(dataDir, "Pictures"));
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            Root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
    }

    /// <summary>The folder that holds the album folders.</summary>
    public string Root { get; }

    /// <summary>Raised with the saved file's path after a photo or video is in the gallery (on the saving thread).</summary>
    public event Action<string>? Saved;

    public string? SaveImage(string file, string album, string name) => Save(file, album, name);

    public string? SaveVideo(string file, string album, string name) => Save(file, album, name);

    /// <summary>The folder of an album (not created).</summary>
    public string AlbumPath(string album) => Path.Combine(Root, album);

    private string? Save(string file, string album, string name)
    {
        if (!IsPlainName(album) || !IsPlainName(name))
        {
            Log.Error($"DesktopGallery::ERROR: '{album}/{name}' is not a valid album and file name");
            return null;
        }
        try
        {
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            string folder = AlbumPath(album);
            Directory.CreateDirectory(folder);
            string stem = Path.GetFileNameWithoutExtension(name);
            string extension = Path.GetExtension(name);
            for (int n = 0; n <= MaxSuffix; n++)
            {
                string candidate = Path.Combine(folder, n == 0 ? name : $"{stem} ({n}){extension}");
                FileStream? target = null;
                try
                {
                    target = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
                {
                    continue;
                }
                try
                {
                    using (target)
                        source.CopyTo(target);
                }
                catch
                {
                    // Leave no half-written picture behind.
                    TryDelete(candidate);
                    throw;
                }
                Log.Info($"Gallery: saved {Path.GetFileName(candidate)} in {album}");
                Saved?.Invoke(candidate);
                return candidate;
            }
            Log.Error($"DesktopGallery::ERROR: every name for {name} in {album} is taken");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"DesktopGallery::ERROR: could not save {name} to {album}: {e.Message}");
            return null;
        }
    }

    private static bool IsPlainName(string s) =>
        !string.IsNullOrWhiteSpace(s) && s is not ("." or "..") && s.IndexOfAny(['/', '\\', '\0']) < 0;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
