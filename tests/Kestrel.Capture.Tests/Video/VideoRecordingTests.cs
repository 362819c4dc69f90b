/*
 * Drives CaptureMedia through whole recordings in a headless host, from the start request to the
 * saved file and the captured event. The constructor points the gallery and cache at a temporary
 * directory and installs the recording factory; Media then builds the component and logs its
 * events, and Request raises a start or stop and runs one frame. Finishing happens on a worker
 * thread in real time, so tests wait with StepUntilReal before they check its outcome. Failures
 * are planted in the factory, its recorder or the texture source.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Video;

public sealed class VideoRecordingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-video-").FullName;
    private readonly RecordingVideoRecorderFactory _factory = new();
    private readonly OnRecordVideoEvent _requests = new();
    private readonly List<string> _order = new();
    private readonly List<CaptureData> _captured = new();

    /// <summary>
    /// The screen size is static, so it outlives the host; the expected video sizes are worked out
    /// from this portrait one. The services are replaced before Media creates the component that
    /// uses them.
    /// </summary>
    public VideoRecordingTests()
    {
        (Screen.Width, Screen.Height) = (1080, 2340);
        _host.LoadMainScene("Capture", _ => { });
        _host.Services.Gallery = new DesktopGallery(_dir);
        _host.Services.Cache = new DesktopCacheDirectory(_dir);
        _host.Services.VideoRecorders = _factory;
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    /// <summary>
    /// Disposes the host before deleting the directory it writes to, and puts the static screen
    /// size back so that it does not leak into other tests.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        Directory.Delete(_dir, recursive: true);
    }

    private string Album => Path.Combine(_dir, "Pictures", "Pumpkins");

    /// <summary>
    /// Reads the disk on each use. The album folder may not exist before a first save, so a missing
    /// folder counts as no videos instead of throwing.
    /// </summary>
    private string[] Videos => Directory.Exists(Album) ? Directory.GetFiles(Album, "*.mp4") : [];

    private CaptureMedia Media(bool reduce = true)
    {
        var media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Pumpkins";
            m.recordVideoRequests = _requests;
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { reduceTextureSize = reduce };
            m.localTime = () => new DateTime(2026, 10, 31, 21, 5, 9);
        });
        // Notes how many videos are on disk at the moment of the event, so "captured 1" proves the
        // file was saved before it was announced; the other order would give "captured 0".
        media.mediaCaptured!.AddListener(d =>
        {
            _captured.Add(d);
            _order.Add("captured " + Videos.Length);
        });
        // One frame passes before the component is handed out, so a test's first request comes in
        // a later frame than its creation.
        _host.Step();
        return media;
    }

    /// <summary>Raises the request in the input phase of one frame, as the capture button does.</summary>
    private void Request(bool start)
    {
        // Unregisters itself before invoking, so the request is raised in one frame and not again
        // on later steps.
        void Raise()
        {
            _host.Engine.RemoveSystem(FramePhase.Input, Raise);
            _requests.Invoke(start);
        }
        _host.Engine.AddSystem(FramePhase.Input, Raise);
        _host.Step();
    }

    /// <summary>
    /// The reduced size keeps the screen's shape at a height of 1920: 1080 * 1920 / 2340 = 886.15,
    /// taken as 886. Unreduced, the video has the screen's own size and the separate frame size
    /// stays 0 by 0.
    /// </summary>
    [Theory]
    // Reduced: the frames keep the screen's size and the encoder scales them to the capture's.
    [InlineData(true, 886, 1920, 1080, 2340)]
    [InlineData(false, 1080, 2340, 0, 0)]
    public void A_held_recording_commits_every_frame_then_saves_and_announces_the_video(bool reduce, int w, int h, int frameW, int frameH)
    {
        var media = Media(reduce);
        Request(true);
        Assert.True(media.recording);
        var r = Assert.Single(_factory.Created);
        // The output path is copied from the actual settings because part of the file name differs
        // from run to run; its folder and pattern are checked separately below.
        Assert.Equal(new VideoRecorderSettings(w, h, r.Settings.OutputPath, 30, 5909760, 3, FrameWidth: frameW, FrameHeight: frameH), r.Settings);
        Assert.False(r.Settings.HasAudio);
        // A file of its own in this instance's cache folder.
        Assert.Equal(TemporaryCache.Path, Path.GetDirectoryName(r.Settings.OutputPath));
        Assert.StartsWith(Path.Combine(_dir, "cache"), r.Settings.OutputPath);
        Assert.Matches(@"^video-\d+-[0-9a-f]{8}\.mp4$", Path.GetFileName(r.Settings.OutputPath));

        Request(true); // a second start while recording changes nothing
        _host.StepFrames(4);
        Assert.Single(_factory.Created);
        // One frame from the start request, one from the ignored second request and four steps
        // make 6, so the frame that starts a recording is itself committed.
        Assert.Equal(6, r.Timestamps.Count);
        // Sorting must change nothing, which means that timestamps never go backwards.
        Assert.Equal(r.Timestamps.Order(), r.Timestamps);


        Request(false);
        Assert.False(media.recording);
        Assert.Equal(1, r.FinishCalls);
        // Finishing takes at least the factory's 30 ms delay, so the stop's own frame ends without
        // an event.
        Assert.Empty(_captured);
        Assert.True(_host.StepUntilReal(() => _captured.Count > 0));
        Assert.Equal(6, r.Timestamps.Count); // nothing after the stop

        // Finished off the main thread; saved, then announced, on it.
        Assert.NotEqual(Environment.CurrentManagedThreadId, r.FinishThread);
        Assert.Equal(["captured 1"], _order);
        Assert.Equal("DivedavArozadu2026-10-31T21.05.09.mp4", Path.GetFileName(Assert.Single(Videos)));
        var data = Assert.Single(_captured);
        Assert.Equal(r.Settings.OutputPath, media.tempVideoFilePath);
        Assert.Equal(media.tempVideoFilePath, data.filepath);
        Assert.Same(r, data.video);
        Assert.True(data.IsVideo);
        Assert.Equal((w, h), (data.image.Width, data.image.Height));
        // The thumbnail is a copy: later captures do not overwrite it.
        Assert.NotSame(media.currentCameraViewTextureSource!.GetTexture(), data.image);
        Assert.True(r.Disposed);

        // The next recording has its own recorder and its own file.
        Request(true);
        Assert.Equal(2, _factory.Created.Count);
        Assert.Single(_factory.Created[1].Timestamps);
        Assert.NotEqual(r.Settings.OutputPath, _factory.Created[1].Settings.OutputPath);

        // Its thumbnail replaces the last one's: the same texture, its new pixels applied (uploaded again).
        int version = data.image.Version;
        _host.StepFrames(2);
        Request(false);
        Assert.True(_host.StepUntilReal(() => _captured.Count == 2));
        Assert.Same(data.image, _captured[1].image);
        Assert.True(_captured[1].image.Version > version, "the new thumbnail was not applied");
    }

    [Fact]
    public void A_new_recording_waits_until_the_last_one_is_saved()
    {
        var media = Media();
        // Long enough to outlast the single frame of the second request, which could otherwise
        // race with the end of the first video.
        _factory.FinishDelay = TimeSpan.FromMilliseconds(400);
        Request(true);
        _host.StepFrames(2);
        Request(false);
        // Pressed again at once: the first video is still being finished, so nothing starts.
        Request(true);
        Assert.False(media.recording);
        Assert.Single(_factory.Created);
        Assert.Contains(_host.LogSink.Lines, l => l.Contains("the last video is still being finished"));
        Assert.True(_host.StepUntilReal(() => _captured.Count == 1));
        Request(true);
        Assert.True(media.recording);
        Assert.Equal(2, _factory.Created.Count);
        Assert.Single(Videos);
    }

    [Fact]
    public void A_stop_without_a_recording_does_nothing()
    {
        // The component is needed only as a listener, so that the stop request reaches something.
        Media();
        Request(false);
        _host.StepFrames(3);
        Assert.Empty(_factory.Created);
        Assert.Empty(_captured);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Theory]
    [InlineData("start", "could not start recording: no encoder")]
    [InlineData("finish", "the video could not be written: disk full")]
    [InlineData("midway", "recording stopped: encoder died")]
    [InlineData("no platform", "this platform cannot record videos")]
    public void A_failed_recording_logs_saves_nothing_and_ends_idle(string failure, string error)
    {
        var media = Media();
        if (failure == "start") _factory.StartFailure = "no encoder";
        if (failure == "finish") _factory.FinishFailure = "disk full";
        // Swapped after Media has built the component and run a frame, so this case relies on the
        // factory being looked up when recording starts.
        if (failure == "no platform") _host.Services.VideoRecorders = new UnavailableVideoRecorderFactory();
        Request(true);
        _host.StepFrames(2);
        if (failure == "midway")
        {
            _factory.Created[0].FailureReason = "encoder died";
            _host.StepFrames(3);
            Assert.False(media.recording);
            // The start's frame and two steps give 3; the three frames after the failure add none.
            Assert.Equal(3, _factory.Created[0].Timestamps.Count);
        }
        // Only the "finish" case needs this stop to reach its error. In the others recording has
        // already ended, and the extra stop must do no harm.
        Request(false);
        Assert.True(_host.StepUntilReal(() => _host.LogSink.Errors.Count > 0));
        _host.StepFrames(3);

        Assert.Contains(_host.LogSink.Errors, e => e.Contains("CaptureMedia::ERROR: " + error));
        Assert.False(media.recording);
        Assert.Empty(_captured);
        Assert.Empty(Videos);
        // Passes on an empty list too, which is what "start" and "no platform" leave behind.
        Assert.All(_factory.Created, r => Assert.True(r.Disposed));
        if (failure is "start" or "no platform") Assert.Null(media.recorder);
    }

    [Fact]
    public void A_thumbnail_that_cannot_be_taken_is_logged_and_the_video_still_saved()
    {
        var media = Media();
        media.currentCameraViewTextureSource = new ThrowingSource();
        Request(true);
        _host.StepFrames(2);
        Request(false);
        Assert.True(_host.StepUntilReal(() => _captured.Count > 0));
        Assert.Single(Videos);
        Assert.Contains(_host.LogSink.Errors, e => e == "CaptureMedia::ERROR: the video's thumbnail could not be taken: render failed");
        Assert.Equal((64, 32), (_captured[0].image.Width, _captured[0].image.Height));
    }

    /// <summary>
    /// Fails only when asked for its texture. Its size can still be read, which is where the 64 by
    /// 32 of the announced image comes from.
    /// </summary>
    private sealed class ThrowingSource : ITextureSource
    {
        public Texture2D GetTexture() => throw new InvalidOperationException("render failed");
        public int GetWidth() => 64;
        public int GetHeight() => 32;
    }

    [Fact]
    public void Disabling_while_recording_abandons_the_video()
    {
        var media = Media();
        Request(true);
        // No stop request is raised here, so the recorder must be disposed without FinishWriting;
        // its single timestamp comes from the start request's frame.
        media.Node.SetActive(false);
        _host.StepFrames(3);
        var r = Assert.Single(_factory.Created);
        Assert.True(r.Disposed);
        Assert.Equal(0, r.FinishCalls);
        Assert.Single(r.Timestamps);
        Assert.False(media.recording);
    }
}
