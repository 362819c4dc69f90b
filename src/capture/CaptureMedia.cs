using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Takes photos of the AR view: renders the current texture source, writes it as the temporary
/// PNG, announces it and saves a copy in the gallery. Both experiences use this one component;
/// what differs is content data: an experience may give a front source besides the back one
/// (left empty, the back source serves both camera facings) and binds its shutter feedback to
/// <see cref="captureEvent"/> or <see cref="shutterEvent"/>.
/// Also records videos without sound: while recording, every frame renders the current source
/// (after the frame's own render) and hands its pixels to the platform's video recorder.
/// </summary>
public sealed class CaptureMedia : Component
{
    public const string TempImageFileName = "shared img.png";
    public const string TempVideoFileName = "shared video.mp4";
    public const int VideoFrameRate = 30;
    public const int VideoBitRate = 5909760;
    public const int VideoKeyFrameIntervalSeconds = 3;

    public string albumName = "";
    /// <summary>File-name prefix of the gallery copies.</summary>
    public string mediaName = GalleryFileName.DefaultPrefix;

    /// <summary>The photo requests of the capture controls (their OnCapturePhoto list); subscribed before the first frame.</summary>
    public CallbackList? photoRequests;
    /// <summary>The capture controls' start (true) and stop (false) of a video; subscribed before the first frame.</summary>
    public OnRecordVideoEvent? recordVideoRequests;

    public CameraTextureSourceFactory? backCameraTextureSourceFactory;
    /// <summary>Leave empty when the back source serves both facings.</summary>
    public CameraTextureSourceFactory? frontCameraTextureSourceFactory;

    public MediaCapturedEvent? mediaCaptured = new();
    /// <summary>Invoked after the captured-media listeners and before the gallery save.</summary>
    public CallbackList? captureEvent = new();
    /// <summary>Invoked last, after the gallery save.</summary>
    public CallbackList? shutterEvent = new();

    /// <summary>The local time that names gallery files.</summary>
    public Func<DateTime> localTime = () => DateTime.Now;

    [RuntimeState] public ITextureSource? backCameraViewTextureSource;
    [RuntimeState] public ITextureSource? frontCameraViewTextureSource;
    [RuntimeState] public ITextureSource? currentCameraViewTextureSource;
    /// <summary>Camera view mode (Rear = 0, Selfie = 1, as both experiences number them) → source.</summary>
    [RuntimeState] public Dictionary<int, ITextureSource> cameraViewTextureSourceMap = new();
    [RuntimeState] public string tempImageFilePath = "";

    /// <summary>The recorder of the running (or last) recording; a new one for each.</summary>
    [RuntimeState] public IVideoRecorder? recorder;
    /// <summary>Timestamps of the running recording, from its start.</summary>
    [RuntimeState] public RealtimeClock? clock;
    [RuntimeState] public bool recording;
    /// <summary>The last finished video, as its recorder reported it.</summary>
    [RuntimeState] public string tempVideoFilePath = "";

    private Engine? _frameEngine;

    protected override void Awake()
    {
        mediaCaptured ??= new MediaCapturedEvent();
        captureEvent ??= new CallbackList();
        shutterEvent ??= new CallbackList();
        backCameraViewTextureSource = (backCameraTextureSourceFactory ?? new CameraTextureSourceFactory()).Create();
        frontCameraViewTextureSource = frontCameraTextureSourceFactory?.Create() ?? backCameraViewTextureSource;
        cameraViewTextureSourceMap = new Dictionary<int, ITextureSource>
        {
            [0] = backCameraViewTextureSource,
            [1] = frontCameraViewTextureSource,
        };
        currentCameraViewTextureSource = backCameraViewTextureSource;
    }

    protected override void Start()
    {
        photoRequests?.AddListener(CapturePhoto);
        recordVideoRequests?.AddListener(CaptureVideo);
        tempImageFilePath = Path.Combine(TemporaryCache.Path, TempImageFileName);
    }

    protected override void OnDisable()
    {
        // A recording cannot outlive its component: the unfinished file is abandoned.
        if (!recording) return;
        EndFrames();
        recorder?.Dispose();
        Log.Info("CaptureMedia: recording abandoned");
    }

    protected override void OnDestroy()
    {
        photoRequests?.RemoveListener(CapturePhoto);
        recordVideoRequests?.RemoveListener(CaptureVideo);
    }

    /// <summary>Chooses the source of the next capture; bound to the camera mode's view-switch list.</summary>
    public void SetCurrentTextureSource(int cameraViewMode)
    {
        if (cameraViewTextureSourceMap.TryGetValue(cameraViewMode, out var source))
            currentCameraViewTextureSource = source;
        else
            Log.Error($"CaptureMedia::ERROR: no texture source for camera view {cameraViewMode}");
    }

    public void CapturePhoto()
    {
        if (currentCameraViewTextureSource is null) return;
        if (tempImageFilePath.Length == 0) tempImageFilePath = Path.Combine(TemporaryCache.Path, TempImageFileName);
        Texture2D tex = currentCameraViewTextureSource.GetTexture();
        try
        {
            // Whole or not at all: a full disk must not leave a truncated photo behind.
            Kestrel.Platform.IO.AtomicFile.Write(tempImageFilePath, tex.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing is announced or saved for a photo that could not be written.
            Log.Error($"CaptureMedia::ERROR: could not write the photo to {tempImageFilePath}: {e.Message}");
            return;
        }
        mediaCaptured!.Invoke(new CaptureData(tempImageFilePath, tex));
        captureEvent!.Invoke();
        SavePhotoToGallery(tempImageFilePath);
        shutterEvent!.Invoke();
    }

    public void CaptureVideo(bool isRecording)
    {
        if (isRecording) StartRecording();
        else _ = StopRecording();
    }

    public void StartRecording()
    {
        if (recording) return;
        if (currentCameraViewTextureSource is not { } source) return;
        var factory = Services.VideoRecorders;
        if (!factory.CanRecord)
        {
            Log.Error("CaptureMedia::ERROR: this platform cannot record videos");
            return;
        }
        clock = new RealtimeClock();
        var settings = new VideoRecorderSettings(source.GetWidth(), source.GetHeight(),
            Path.Combine(TemporaryCache.Path, TempVideoFileName), VideoFrameRate, VideoBitRate, VideoKeyFrameIntervalSeconds);
        try
        {
            recorder = factory.Create(settings);
        }
        catch (VideoRecorderException e)
        {
            recorder = null;
            Log.Error($"CaptureMedia::ERROR: could not start recording: {e.Message}");
            return;
        }
        recording = true;
        _frameEngine = Engine.Current;
        _frameEngine.AddSystem(FramePhase.EndOfFrame, CommitFrame);
    }

    /// <summary>Ends the recording, waits for the file, saves it and announces it; nothing is saved or announced when writing failed.</summary>
    public async Task StopRecording()
    {
        if (!recording || recorder is not { } finishing || currentCameraViewTextureSource is not { } source) return;
        // The source's texture is overwritten by every capture; the thumbnail keeps its own copy.
        var shot = source.GetTexture();
        var thumbnail = new Texture2D(shot.Width, shot.Height, shot.Pixels) { Name = "video thumbnail" };
        EndFrames();
        try
        {
            tempVideoFilePath = await finishing.FinishWriting();
        }
        catch (Exception e)
        {
            Log.Error($"CaptureMedia::ERROR: the video could not be written: {e.Message}");
            finishing.Dispose();
            return;
        }
        finishing.Dispose();
        SaveVideoToGallery();
        mediaCaptured!.Invoke(new CaptureData(tempVideoFilePath, thumbnail, finishing));
    }

    public void SaveVideoToGallery() => SaveVideoToGallery(tempVideoFilePath);

    private void CommitFrame()
    {
        if (!recording || recorder is null || clock is null || currentCameraViewTextureSource is null) return;
        if (recorder.Failed)
        {
            Log.Error($"CaptureMedia::ERROR: recording stopped: {recorder.FailureReason}");
            EndFrames();
            recorder.Dispose();
            return;
        }
        var texture = currentCameraViewTextureSource.GetTexture();
        // A source of another size (a camera switch mid-recording) cannot go into this video.
        if (texture.Width != recorder.Settings.Width || texture.Height != recorder.Settings.Height) return;
        recorder.CommitFrame(texture.Pixels, clock.TimestampNanoseconds);
    }

    private void EndFrames()
    {
        recording = false;
        _frameEngine?.RemoveSystem(FramePhase.EndOfFrame, CommitFrame);
        _frameEngine = null;
    }

    public void SavePhotoToGallery(string file) => Save(file, GalleryFileName.PhotoExtension, video: false);

    public void SaveVideoToGallery(string file) => Save(file, GalleryFileName.VideoExtension, video: true);

    private void Save(string file, string extension, bool video)
    {
        var gallery = Services.Gallery;
        string name = GalleryFileName.Make(mediaName, localTime(), extension);
        if (video) gallery.SaveVideo(file, albumName, name);
        else gallery.SaveImage(file, albumName, name);
    }
}
