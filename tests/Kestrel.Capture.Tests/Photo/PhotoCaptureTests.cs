/*
 * Drives a CaptureMedia component in a headless host and checks the size of a capture, the files
 * it writes and the order of its events. The constructor points gallery and cache at a fresh
 * temporary folder and adds a main camera. Media then builds the component, attaches listeners
 * that append to _order and steps the host once, after which a test triggers captures and compares
 * the log and the folders. Screen size is static state, so it is put back to the defaults before
 * and after each test.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Photo;

public sealed class PhotoCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-photo-").FullName;
    private readonly Camera _camera;
    /// <summary>
    /// Log of event firings in the order they happened. It stays empty when a capture is abandoned,
    /// which the failure tests rely on.
    /// </summary>
    private readonly List<string> _order = new();

    public PhotoCaptureTests()
    {
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        _host.LoadMainScene("Capture", _ => { });
        _host.Services.Gallery = new DesktopGallery(_dir);
        _host.Services.Cache = new DesktopCacheDirectory(_dir);
        // The tag is how a source finds this camera, since no test hands one to a factory. The
        // unusual mask 0x0F0F makes it visible if a capture fails to restore the camera's own
        // value.
        _camera = new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.cullingMask = 0x0F0F);
    }

    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Has to match the albumName set in Media, because the gallery saves under Pictures and then
    /// the album's name.
    /// </summary>
    private string Album => Path.Combine(_dir, "Pictures", "Pumpkins");

    /// <summary>
    /// Builds the component under test with a fixed clock and logging listeners. Listeners that a
    /// test adds later run on the same events but do not write to _order.
    /// </summary>
    private CaptureMedia Media(CallbackList requests, DateTime time)
    {
        var media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Pumpkins";
            m.photoRequests = requests;
            // Only the back source reduces its size, so with the default 720 x 1560 screen it
            // yields 886 x 1920 while the front one stays at 720 x 1560. The image size therefore
            // tells which source was used.
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = 1 << 3, reduceTextureSize = true };
            m.frontCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = 1 << 4 };
            // A constant time makes the gallery file name predictable and lets two photos fall in
            // the same second.
            m.localTime = () => time;
        });
        // The suffix appears only if the album folder already exists when the event fires, so a
        // first photo logged without it was announced before its gallery copy was made.
        media.mediaCaptured!.AddListener(d => _order.Add("captured " + Path.GetFileName(d.filepath) + (Directory.Exists(Album) ? " saved" : "")));
        media.captureEvent!.AddListener(() => _order.Add("capture event"));
        // GetFiles throws when the folder is missing, so this entry can only be logged once the
        // album has been created.
        media.shutterEvent!.AddListener(() => _order.Add("shutter " + Directory.GetFiles(Album).Length));
        _host.Step();
        return media;
    }

    /// <summary>
    /// With reduction on, the long side becomes 1920 and the other follows the ratio: 1080 * 1920 /
    /// 2340 = 886.15, which gives 886. Smaller screens are scaled up the same way, as 720 x 1560
    /// shows, and with reduction off the screen size is used unchanged.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, true, 1920, 886)]
    [InlineData(1080, 2340, true, 886, 1920)]
    [InlineData(720, 1560, true, 886, 1920)]
    [InlineData(1000, 1000, true, 1920, 1920)]
    [InlineData(2340, 1080, false, 2340, 1080)]
    public void Capture_size_is_the_screen_or_full_hd_along_the_long_side(int sw, int sh, bool reduce, int w, int h)
    {
        (Screen.Width, Screen.Height) = (sw, sh);
        var source = new CameraTextureSourceFactory { reduceTextureSize = reduce }.Create();
        Assert.Equal((w, h), (source.GetWidth(), source.GetHeight()));
        Assert.Equal((w, h), (source.screenShot.Width, source.screenShot.Height));
        Assert.Same(_camera, source.camera);
    }

    /// <summary>
    /// GetTexture changes the camera's mask and target only for the duration of the render. Both
    /// must be back afterwards, and the render texture released, or the live view would go on
    /// drawing with the capture's settings.
    /// </summary>
    [Fact]
    public void A_capture_renders_with_its_own_mask_then_gives_the_camera_back()
    {
        var source = new CameraTextureSourceFactory { layerMask = 1 << Layers.OffscreenOnly }.Create();
        var first = source.GetTexture();
        Assert.Same(first, source.GetTexture());
        Assert.Equal(0x0F0F, _camera.cullingMask);
        Assert.Null(_camera.targetTexture);
        Assert.False(source.rt.IsCreated);
    }

    [Fact]
    public void A_photo_is_written_announced_saved_then_the_shutter_runs()
    {
        var requests = new CallbackList();
        var time = new DateTime(2024, 10, 31, 18, 5, 9);
        var media = Media(requests, time);
        CaptureData? data = null;
        media.mediaCaptured!.AddListener(d => data = d);

        requests.Invoke();

        // The temporary name is fixed, so each photo replaces the one before it; the dated name is
        // used only in the gallery.
        string temp = Path.Combine(TemporaryCache.Path, "shared img.png");
        Assert.StartsWith(Path.Combine(_dir, "cache"), temp);
        Assert.Equal(temp, media.tempImageFilePath);
        Assert.Equal(temp, data!.filepath);
        Assert.False(data.IsVideo);
        Assert.Equal(["captured shared img.png", "capture event", "shutter 1"], _order);
        var photo = Texture2D.LoadImage(File.ReadAllBytes(temp));
        Assert.Equal((886, 1920), (photo.Width, photo.Height));
        // The event carries the source's own texture, not a copy, so listeners share it with later
        // captures from that source.
        Assert.Same(media.backCameraViewTextureSource!.GetTexture(), data.image);
        // The gallery file is byte for byte the temporary one. Its time part is written with dots,
        // 18.05.09, because a colon is not allowed in file names on some systems.
        Assert.Equal(File.ReadAllBytes(temp), File.ReadAllBytes(Path.Combine(Album, "DivedavArozadu2024-10-31T18.05.09.png")));

        // The same second again: a second gallery file, the temporary file replaced.
        requests.Invoke();
        Assert.True(File.Exists(Path.Combine(Album, "DivedavArozadu2024-10-31T18.05.09 (1).png")));
        Assert.Equal(2, Directory.GetFiles(Album).Length);
        Assert.Single(Directory.GetFiles(TemporaryCache.Path));
    }

    /// <summary>
    /// Index 1 selects the front source and index 0 the back one.
    /// </summary>
    [Fact]
    public void The_selfie_view_captures_from_the_front_source()
    {
        var media = Media(new CallbackList(), new DateTime(2024, 10, 31, 18, 5, 9));
        CaptureData? data = null;
        media.mediaCaptured!.AddListener(d => data = d);

        media.SetCurrentTextureSource(1);
        media.CapturePhoto();
        Assert.Equal((720, 1560), (data!.image.Width, data.image.Height));
        Assert.Same(media.frontCameraViewTextureSource!.GetTexture(), data.image);

        media.SetCurrentTextureSource(0);
        media.CapturePhoto();
        Assert.Same(media.backCameraViewTextureSource!.GetTexture(), data.image);
        // No source has index 5, and the back source that was current before the call is still
        // current after it.
        media.SetCurrentTextureSource(5);
        Assert.Same(media.backCameraViewTextureSource, media.currentCameraViewTextureSource);
    }

    /// <summary>
    /// Slot 1 of the map is filled with the back source when no front factory is set, so switching
    /// views still finds a source.
    /// </summary>
    [Fact]
    public void Without_a_front_source_the_back_one_serves_both_views()
    {
        var media = new Node("Dog capture").AddComponent<CaptureMedia>();
        Assert.Same(media.backCameraViewTextureSource, media.cameraViewTextureSourceMap[1]);
    }

    [Fact]
    public void A_photo_whose_temporary_file_cannot_be_written_ends_there()
    {
        var media = Media(new CallbackList(), new DateTime(2024, 10, 31, 18, 5, 9));
        Directory.CreateDirectory(media.tempImageFilePath); // a folder where the file should go

        media.CapturePhoto();

        Assert.Empty(_order);
        Assert.False(Directory.Exists(Album));
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("CaptureMedia::ERROR: could not write the photo"));
    }

    /// <summary>
    /// GetFiles does not list folders, so the blocking folder is not counted and anything found
    /// would be a leftover of the failed write.
    /// </summary>
    [Fact]
    public void A_failed_write_leaves_no_partial_file_behind()
    {
        var media = Media(new CallbackList(), new DateTime(2024, 10, 31, 18, 5, 9));
        Directory.CreateDirectory(media.tempImageFilePath);
        media.CapturePhoto();
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(media.tempImageFilePath)!));
    }

    /// <summary>
    /// A first photo is taken while the camera exists, so that an old picture is there which could
    /// wrongly be saved a second time.
    /// </summary>
    [Fact]
    public void Without_a_camera_no_photo_is_taken()
    {
        var media = Media(new CallbackList(), new DateTime(2024, 10, 31, 18, 5, 9));
        media.CapturePhoto();
        Assert.Single(Directory.GetFiles(Album));
        _order.Clear();

        EngineObject.Destroy(_camera.Node);
        _host.Step();
        media.CapturePhoto();

        // The previous picture is not written, announced or saved again as a new photo.
        Assert.Empty(_order);
        Assert.Single(Directory.GetFiles(Album));
        Assert.Contains("CaptureMedia::ERROR: no photo taken: there is no camera to capture", _host.LogSink.Errors);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_gives_the_capture_error_line()
    {
        // The data directory's "cache" is a file, so no folder can be made under it.
        string data = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "cache"), "");
        _host.Services.Cache = new DesktopCacheDirectory(data);
        // With a recorder factory in place, the recording attempt gets as far as needing a folder,
        // and that error line is checked below.
        _host.Services.VideoRecorders = new Video.RecordingVideoRecorderFactory();
        var media = Media(new CallbackList(), new DateTime(2024, 10, 31, 18, 5, 9));

        media.CapturePhoto();
        media.StartRecording();

        Assert.Empty(_order);
        Assert.False(media.recording);
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("CaptureMedia::ERROR: could not write the photo: its folder cannot be made: "));
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("CaptureMedia::ERROR: could not start recording: no folder for the video"));
    }
}
