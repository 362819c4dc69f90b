/*
 * Drives the capture component in its camera-input setup, with a recorder factory that keeps what
 * it is given and a microphone the test controls. A request event starts and stops a recording; in
 * between, the camera's culling mask is replaced, each host step commits a frame, and delivered
 * buffers go in as sound. Finishing completes later, so tests step the host until the captured
 * media arrives. Screen size is global state, set in the constructor and restored in Dispose.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Video;

/// <summary>The camera-input configuration of the recorder: screen size, the capture mask while recording, the microphone's sound.</summary>
public sealed class DogRecordingTests : IDisposable
{
    /// <summary>
    /// The two masks must differ, or the tests could not see the switch and the restoration.
    /// </summary>
    private const int NormalMask = 0x7FFF;
    private const int CaptureMask = 0x00FF;
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-dogvideo-").FullName;
    private readonly RecordingVideoRecorderFactory _factory = new();
    private readonly OnRecordVideoEvent _requests = new();
    private readonly List<CaptureData> _captured = new();
    private readonly TestMicrophone _microphone = new();
    private readonly Camera _camera;

    public DogRecordingTests()
    {
        (Screen.Width, Screen.Height) = (720, 1560);
        _host.LoadMainScene("Capture", _ => { });
        _host.Services.Gallery = new DesktopGallery(_dir);
        _host.Services.Cache = new DesktopCacheDirectory(_dir);
        _host.Services.VideoRecorders = _factory;
        _host.Services.Microphone = _microphone;
        // The camera exists, tagged as the main one, before Media creates the component that
        // changes its mask.
        _camera = new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.cullingMask = NormalMask);
    }

    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        Directory.Delete(_dir, recursive: true);
    }

    private CaptureMedia Media()
    {
        // The fields are filled in by the initializer, and Media then steps once, so microphone
        // changes have to be made before calling it.
        var media = new Node("Dog capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Dogs";
            m.recordVideoRequests = _requests;
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = CaptureMask };
            m.videoFrames = VideoFrameSource.CameraInput;
            m.recordingMask = CaptureMask;
            m.recordSound = true;
        });
        media.mediaCaptured!.AddListener(_captured.Add);
        _host.Step();
        return media;
    }

    [Fact]
    public void The_camera_shows_the_capture_layers_exactly_while_recording_and_the_sound_goes_in()
    {
        var media = Media();
        Assert.Equal(NormalMask, _camera.cullingMask);

        _requests.Invoke(true);
        // Checked without a step: the mask changes within the request itself, not on the next
        // frame.
        Assert.Equal(CaptureMask, _camera.cullingMask);
        var r = Assert.Single(_factory.Created);
        // The output path is taken from the actual settings, so it is not checked here. The sound
        // format, 44100 Hz and one channel, is the test device's own.
        Assert.Equal(new VideoRecorderSettings(720, 1560, r.Settings.OutputPath, 30, 5909760, 3, 44100, 1), r.Settings);
        Assert.True(_microphone.Device.IsRunning);

        _host.StepFrames(3);
        // 441 samples are 10 ms at 44100 Hz.
        _microphone.Device.Deliver(441);
        _microphone.Device.Deliver(441);
        // One frame was committed for each of the three steps.
        Assert.Equal(3, r.Timestamps.Count);
        Assert.Equal(2, r.Audio.Count);
        Assert.All(r.Audio, a => Assert.Equal(441, a.Samples));
        Assert.Equal(CaptureMask, _camera.cullingMask);

        _requests.Invoke(false);
        Assert.Equal(NormalMask, _camera.cullingMask);
        Assert.False(_microphone.Device.IsRunning);
        _microphone.Device.Deliver(441); // a late buffer after the stop is not recorded
        Assert.Equal(2, r.Audio.Count);

        // The video is finished asynchronously, so the result is waited for in real time.
        Assert.True(_host.StepUntilReal(() => _captured.Count > 0));
        Assert.Same(r, _captured[0].video);
        Assert.Equal((720, 1560), (_captured[0].image.Width, _captured[0].image.Height));
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "Pictures", "Dogs"), "*.mp4"));
        Assert.Empty(_host.LogSink.Errors);
    }

    [Theory]
    [InlineData(false, true)]  // permission refused
    [InlineData(true, false)]  // no microphone on this device
    public void Without_a_microphone_the_video_is_recorded_without_sound(bool granted, bool hasDevice)
    {
        _microphone.Grant = granted;
        if (!hasDevice) _microphone.DeviceList.Clear();
        var media = Media();
        _host.StepFrames(2);
        // Only a refusal is logged as an error; a device list that is merely empty is not.
        Assert.Equal(!granted, _host.LogSink.Errors.Contains("MediaRecorder::No Audio Permission"));

        _requests.Invoke(true);
        _host.StepFrames(2);
        _requests.Invoke(false);
        Assert.True(_host.StepUntilReal(() => _captured.Count > 0));

        var r = Assert.Single(_factory.Created);
        Assert.False(r.Settings.HasAudio);
        Assert.Equal(NormalMask, _camera.cullingMask);
    }

    [Fact]
    public void An_abandoned_recording_gives_the_camera_its_mask_back()
    {
        var media = Media();
        _requests.Invoke(true);
        // Deactivating the node abandons the recording with no stop request, and the clean-up has
        // to happen at once, since no step follows.
        media.Node.SetActive(false);
        Assert.Equal(NormalMask, _camera.cullingMask);
        Assert.False(_microphone.Device.IsRunning);
        Assert.True(_factory.Created[0].Disposed);
    }

    private sealed class TestMicrophone : IMicrophone
    {
        public readonly TestDevice Device = new();
        public readonly List<IAudioInputDevice> DeviceList;
        public bool Grant = true;

        /// <summary>
        /// Assigned here because a field initializer cannot refer to another instance field.
        /// </summary>
        public TestMicrophone() => DeviceList = [Device];

        public IReadOnlyList<IAudioInputDevice> Devices => Grant ? DeviceList : [];
        /// <summary>
        /// False even when access is granted, so a yes can only come from asking through
        /// RequestPermission.
        /// </summary>
        public bool HasPermission => false;
        public Task<bool> RequestPermission() => Task.FromResult(Grant);
    }

    private sealed class TestDevice : IAudioInputDevice
    {
        /// <summary>
        /// Doubles as the running state: set by Start, cleared by Stop.
        /// </summary>
        private AudioSamplesCallback? _callback;
        public string Name => "Test microphone";
        public int SampleRate => 44100;
        public int ChannelCount => 1;
        public bool IsRunning => _callback is not null;
        public void Start(AudioSamplesCallback onSamples) => _callback = onSamples;
        public void Stop() => _callback = null;

        /// <summary>Delivers a buffer, from another thread as a device does.</summary>
        public void Deliver(int samples)
        {
            // Read once, so that a Stop between the check and the call cannot turn it into null.
            var callback = _callback;
            if (callback is null) return;
            // Waiting makes the delivery complete before the test goes on, and an exception thrown
            // in the callback surfaces in the test.
            Task.Run(() => callback(new float[samples])).Wait();
        }
    }
}
