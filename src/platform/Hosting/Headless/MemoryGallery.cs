using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// A gallery kept in memory: saving reads the file and keeps its bytes under album and name.
/// A name already taken in the album gets a suffix, as on a phone.
/// </summary>
public sealed class MemoryGallery : IGallery
{
    private readonly List<GalleryEntry> _entries = new();

    public IReadOnlyList<GalleryEntry> Entries => _entries;

    public string? SaveImage(string file, string album, string name) => Save(file, album, name, video: false);

    public string? SaveVideo(string file, string album, string name) => Save(file, album, name, video: true);

    private string? Save(string file, string album, string name, bool video)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"MemoryGallery::ERROR: could not save {name} to {album}: {e.Message}");
            return null;
        }
        string stem = Path.GetFileNameWithoutExtension(name), extension = Path.GetExtension(name);
        string unique = name;
        for (int n = 1; _entries.Exists(e => e.Album == album && e.Name == unique); n++)
            unique = $"{stem} ({n}){extension}";
        _entries.Add(new GalleryEntry(album, unique, video, bytes));
        Log.Info($"Gallery: saved {unique} in {album}");
        return album + "/" + unique;
    }
}
