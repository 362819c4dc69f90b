/*
 * Covers where captured media and temporary files end up on the desktop: the names from
 * GalleryFileName, the albums of DesktopGallery, the per-instance folders of DesktopCacheDirectory
 * and the fallback in TemporaryCache. The tests work on real files in a temporary folder that
 * serves as the data directory, with pictures under Pictures and temporary files under cache.
 * Failed saves return null and log an error instead of throwing, so many checks read the log of
 * the HeadlessHost.
 */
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

    /// <summary>
    /// The file holds plain text despite its extension; the gallery copies it as it is, and the
    /// text later tells which source landed under which name. The Guid keeps sources apart.
    /// </summary>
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
            // This culture's default calendar is not the Gregorian one, so a date formatted with
            // the current culture would carry another year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var time = new DateTime(2024, 10, 31, 18, 5, 9);
            // The time is written with dots because a colon is not allowed in Windows file names.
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
        // With p.png and p (2).png taken, the saves must get 1, then skip 2 and get 3, then 4.
        // Videos share the numbering with images.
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
        // Saved passes the final path, suffix included, in the order of the saves.
        Assert.Equal([first!, second!, video!], saved);
    }

    [Fact]
    public void Failed_saves_are_logged_and_leave_nothing_behind()
    {
        var gallery = new DesktopGallery(_dir);
        int saved = 0;
        gallery.Saved += _ => saved++;
        // The refusals run from a missing source through an album that climbs out of the root to a
        // file name with a folder in it.
        Assert.Null(gallery.SaveImage(Path.Combine(_dir, "missing.png"), "Pumpkins", "p.png"));
        Assert.Null(gallery.SaveImage(Source("x"), "../outside", "p.png"));
        Assert.Null(gallery.SaveImage(Source("x"), "Pumpkins", "a/b.png"));
        // A source that opens but cannot be read (its first page is not mapped): the half-made copy goes.
        Assert.Null(gallery.SaveImage("/proc/self/mem", "Pumpkins", "p.png"));
        // Listing a missing folder would throw, so the album folder itself exists by now; what
        // must be absent is any partial copy.
        Assert.Empty(Directory.GetFileSystemEntries(gallery.AlbumPath("Pumpkins")));
        // An album name already used by a file cannot become a folder.
        Directory.Delete(gallery.Root, recursive: true);
        File.WriteAllText(Path.Combine(_dir, "Pictures"), "in the way");
        Assert.Null(new DesktopGallery(_dir).SaveImage(Source("x"), "Pumpkins", "p.png"));

        // Five saves fail above, and each logs one error.
        Assert.Equal(5, _host.LogSink.Errors.Count(e => e.StartsWith("DesktopGallery::ERROR")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "outside")));
        Assert.Equal(0, saved);
    }

    [Fact]
    public void Without_a_data_directory_the_pictures_folder_comes_from_the_environment()
    {
        // Environment variables belong to the whole process, so both are saved here and restored
        // in the finally block. Other tests do not see the changes meanwhile because the assembly
        // turns parallel runs off.
        string? saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        string? savedCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _dir);
            Assert.Equal(_dir, new DesktopGallery().Root);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Assert.Equal(Path.Combine(home, "Pictures"), new DesktopGallery().Root);
            // A relative folder would depend on where the app was started.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "Pictures");
            Assert.Equal(Path.Combine(home, "Pictures"), new DesktopGallery().Root);
            // A data directory given to the constructor decides the place of the cache; the
            // instance's own folder lies one level below it.
            Assert.Equal(Path.Combine(_dir, "cache"), Path.GetDirectoryName(new DesktopCacheDirectory(_dir).TemporaryCachePath));

            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "kestrel"), new DesktopCacheDirectory().Root);
            // As with the pictures, a relative value is ignored in favour of the folder under the
            // home directory.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "cache");
            Assert.Equal(Path.Combine(home, ".cache", "kestrel"), new DesktopCacheDirectory().Root);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", null);
            Assert.Equal(Path.Combine(home, ".cache", "kestrel"), new DesktopCacheDirectory().Root);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", savedCache);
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
        // Only the owner may enter the folder. The check is left out on Windows, where reading a
        // Unix file mode is not supported.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        // A file inside makes sure Dispose removes a folder that is not empty.
        File.WriteAllText(Path.Combine(a, "photo.png"), "temporary");
        // The using declaration disposes first again at the end of the test, so a second Dispose
        // has to be harmless.
        first.Dispose();
        Assert.False(Directory.Exists(a));
        Assert.True(Directory.Exists(b));
    }

    [Fact]
    public void Folders_of_running_instances_and_other_folders_in_the_cache_are_kept()
    {
        // Process 1 always runs; the rest are not instance folders with a process id.
        string[] kept = ["run-1-0badc0de", $"run-{Environment.ProcessId}-0badc0de", "run-x-0badc0de", "run-42", "run--1", "photos"];
        foreach (string name in kept) Directory.CreateDirectory(Path.Combine(_dir, "cache", name));
        string stale = Path.Combine(_dir, "cache", "run-999999999-0badc0de");
        Directory.CreateDirectory(stale);

        using var cache = new DesktopCacheDirectory(_dir);
        // The value is not needed, only the read: by the time the path is handed out, stale
        // folders must have been cleared.
        _ = cache.TemporaryCachePath;

        Assert.False(Directory.Exists(stale));
        Assert.All(kept, name => Assert.True(Directory.Exists(Path.Combine(_dir, "cache", name)), name));
    }

    /// <summary>
    /// Both names become parts of a path, so separators, dot names, blanks and a null character are
    /// refused. The backslash is refused on Linux too, where a file name could contain it.
    /// </summary>
    [Theory]
    [InlineData("Pumpkins", "")]
    [InlineData("Pumpkins", " ")]
    [InlineData("", "p.png")]
    [InlineData(".", "p.png")]
    [InlineData("..", "p.png")]
    [InlineData("Pumpkins", "..")]
    [InlineData("Pumpkins", "a\\b.png")]
    [InlineData("Pumpkins", "a\0b.png")]
    [InlineData("a/b", "p.png")]
    [InlineData("Pumpkins", "/p.png")]
    public void Album_and_file_names_must_be_plain_names(string album, string name)
    {
        var gallery = new DesktopGallery(_dir);
        Assert.Null(gallery.SaveImage(Source("x"), album, name));
        Assert.Contains(_host.LogSink.Errors, e => e.Contains("is not a valid album and file name", StringComparison.Ordinal));
        // The refusal comes before any folder is made, not even the root.
        Assert.False(Directory.Exists(gallery.Root));
    }

    [Fact]
    public void A_name_is_tried_with_suffixes_up_to_9999_and_the_save_fails_when_all_are_taken()
    {
        var gallery = new DesktopGallery(_dir);
        string album = gallery.AlbumPath("Pumpkins");
        Directory.CreateDirectory(album);
        File.WriteAllText(Path.Combine(album, "p.png"), "");
        // Together with p.png this takes all 10,000 names the gallery tries.
        for (int n = 1; n <= 9999; n++) File.WriteAllText(Path.Combine(album, $"p ({n}).png"), "");
        string source = Source("new");

        Assert.Null(gallery.SaveImage(source, "Pumpkins", "p.png"));
        Assert.Contains(_host.LogSink.Errors, e => e.Contains("every name for p.png in Pumpkins is taken", StringComparison.Ordinal));

        // Freeing the very last name shows that 9999 itself is still tried.
        File.Delete(Path.Combine(album, "p (9999).png"));
        Assert.Equal(Path.Combine(album, "p (9999).png"), gallery.SaveImage(source, "Pumpkins", "p.png"));
    }

    [Fact]
    public void The_first_save_into_an_album_makes_its_folder_and_says_where_the_file_went()
    {
        var gallery = new DesktopGallery(_dir);
        // No test code creates the album here, and a free name is kept without a suffix.
        string? saved = gallery.SaveVideo(Source("video"), "Dogs", "d.mp4");
        Assert.Equal(Path.Combine(gallery.AlbumPath("Dogs"), "d.mp4"), saved);
        Assert.Equal("video", File.ReadAllText(saved!));
        Assert.Contains(_host.LogSink.Lines, l => l.Contains("Gallery: saved d.mp4 in Dogs", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_cache_service_the_fallback_is_a_private_folder_with_a_unique_name()
    {
        string path = TemporaryCache.Path;
        Assert.NotEqual(Path.Combine(Path.GetTempPath(), "kestrel"), path);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "kestrel-cache-"), path);
        // A second read must return the same folder, or one caller would not find the files
        // another had put there.
        Assert.Equal(path, TemporaryCache.Path);
    }
}
