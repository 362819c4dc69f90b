using System.Globalization;
using Kestrel.Capture;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Media;
using Kestrel.Platform.Hosting;

namespace Kestrel.Capture.Tests.Photo;

public sealed class GalleryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-gallery-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Source(string text)
    {
        string file = Path.Combine(_dir, Guid.NewGuid() + ".png");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void File_names_are_the_prefix_the_local_time_and_the_extension_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var time = new DateTime(2024, 10, 31, 18, 5, 9);
            Assert.Equal("2024-10-31T18.05.09", GalleryFileName.GenerateFileId(time));
            Assert.Equal("DivedavArozadu2024-10-31T18.05.09.png", GalleryFileName.Make("DivedavArozadu", time, ".png"));
            Assert.Equal("x2024-01-02T03.04.05.mp4", GalleryFileName.Make("x", new DateTime(2024, 1, 2, 3, 4, 5), ".mp4"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_taken_name_gets_a_suffix_and_nothing_is_overwritten()
    {
        var gallery = new DesktopGallery(_dir);
        var saved = new List<string>();
        gallery.Saved += saved.Add;
        string album = gallery.AlbumPath("Pumpkins");
        Directory.CreateDirectory(album);
        File.WriteAllText(Path.Combine(album, "p.png"), "older");
        File.WriteAllText(Path.Combine(album, "p (2).png"), "older too");

        string? first = gallery.SaveImage(Source("one"), "Pumpkins", "p.png");
        string? second = gallery.SaveImage(Source("two"), "Pumpkins", "p.png");
        string? video = gallery.SaveVideo(Source("three"), "Pumpkins", "p.png");

        Assert.Equal(Path.Combine(album, "p (1).png"), first);
        Assert.Equal(Path.Combine(album, "p (3).png"), second);
        Assert.Equal(Path.Combine(album, "p (4).png"), video);
        Assert.Equal(["older", "one", "older too", "two", "three"],
            new[] { "p.png", "p (1).png", "p (2).png", "p (3).png", "p (4).png" }.Select(n => File.ReadAllText(Path.Combine(album, n))));
        Assert.Equal(Path.Combine(_dir, "Pictures"), gallery.Root);
        Assert.Equal([first!, second!, video!], saved);
    }

    [Fact]
    public void Failed_saves_are_logged_and_leave_nothing_behind()
    {
        var gallery = new DesktopGallery(_dir);
        int saved = 0;
        gallery.Saved += _ => saved++;
        Assert.Null(gallery.SaveImage(Path.Combine(_dir, "missing.png"), "Pumpkins", "p.png"));
        Assert.Null(gallery.SaveImage(Source("x"), "../outside", "p.png"));
        Assert.Null(gallery.SaveImage(Source("x"), "Pumpkins", "a/b.png"));
        // An album name already used by a file cannot become a folder.
        File.WriteAllText(Path.Combine(_dir, "Pictures"), "in the way");
        Assert.Null(new DesktopGallery(_dir).SaveImage(Source("x"), "Pumpkins", "p.png"));

        Assert.Equal(4, _host.LogSink.Errors.Count(e => e.StartsWith("DesktopGallery::ERROR")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "outside")));
        Assert.Equal(0, saved);
    }

    [Fact]
    public void Without_a_data_directory_the_pictures_folder_comes_from_the_environment()
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _dir);
            Assert.Equal(_dir, new DesktopGallery().Root);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), new DesktopGallery().Root);
            Assert.Equal(Path.Combine(_dir, "cache"), Path.GetDirectoryName(new DesktopCacheDirectory(_dir).TemporaryCachePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
        }
    }

    [Fact]
    public void Each_instance_has_its_own_cache_folder_and_folders_of_ended_instances_go()
    {
        // A folder left by an instance that is no longer running (no such process id).
        string stale = Path.Combine(_dir, "cache", "run-999999999-0badc0de");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "shared img.png"), "old");

        using var first = new DesktopCacheDirectory(_dir);
        using var second = new DesktopCacheDirectory(_dir);
        string a = first.TemporaryCachePath, b = second.TemporaryCachePath;

        Assert.NotEqual(a, b);
        Assert.True(Directory.Exists(a) && Directory.Exists(b));
        Assert.False(Directory.Exists(stale));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        first.Dispose();
        Assert.False(Directory.Exists(a));
        Assert.True(Directory.Exists(b));
    }

    [Fact]
    public void Without_a_cache_service_the_fallback_is_a_private_folder_with_a_unique_name()
    {
        string path = TemporaryCache.Path;
        Assert.NotEqual(Path.Combine(Path.GetTempPath(), "kestrel"), path);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "kestrel-cache-"), path);
        Assert.Equal(path, TemporaryCache.Path);
    }
}
