using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Takes photos and videos of the AR view. A photo renders the current texture source, writes
/// it as the temporary PNG, announces it and saves a copy in the gallery. Both experiences use
/// this one component; what differs is content data: an experience may give a front source
/// besides the back one (left empty, the back source serves both camera facings) and binds its
/// shutter feedback to <see cref="captureEvent"/> or <see cref="shutterEvent"/>. Videos go
/// through a <see cref="MediaRecorder"/> configured by <see cref="videoFrames"/>: frames of the
/// texture source's camera and layers without sound (at the screen's size, the encoder scaling
/// them to the source's), or from the camera input with the capture mask and the microphone.
/// </summary>
public sealed class CaptureMedia : Component
{
    public const string TempImageFileName = "shared img.png";
    public const int VideoFrameRate = MediaRecorder.VideoFrameRate;
    public const int VideoBitRate = MediaRecorder.VideoBitRate;
    public const int VideoKeyFrameIntervalSeconds = MediaRecorder.VideoKeyFrameIntervalSeconds;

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

    /// <summary>Where videos take their frames: the current texture source, or the camera input on the main camera.</summary>
    public VideoFrameSource videoFrames = VideoFrameSource.TextureSource;
    /// <summary>Camera input only: the camera's culling mask while recording.</summary>
    public int recordingMask = ~0;
    /// <summary>Camera input only: record the microphone's sound.</summary>
    public bool recordSound;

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
    [RuntimeState] public MediaRecorder? mediaRecorder;

    /// <summary>The recorder of the running (or last) recording; a new one for each.</summary>
    public IVideoRecorder? recorder => mediaRecorder?.videoRecorder;
    /// <summary>Timestamps of the running recording, from its start.</summary>
    public RealtimeClock? clock => mediaRecorder?.clock;
    public bool recording => mediaRecorder?.isRecording ?? false;
    /// <summary>The last finished video, as its recorder reported it.</summary>
    public string tempVideoFilePath => mediaRecorder?.tempVideoFilePath ?? "";

    private IDisposable? _pending;
    private readonly MemoryStream _png = new();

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
        mediaRecorder = new MediaRecorder(videoFrames, recordingMask, Camera.main, recordSound, nameof(CaptureMedia));
        mediaRecorder.ChangeCaptureTexture(currentCameraViewTextureSource);
    }

    protected override void Start()
    {
        photoRequests?.AddListener(CapturePhoto);
        recordVideoRequests?.AddListener(CaptureVideo);
        TempImagePath();
    }

    protected override void OnDisable()
    {
        // A recording cannot outlive its component: the unfinished file is abandoned.
        _pending?.Dispose();
        _pending = null;
        mediaRecorder?.Abandon();
    }

    protected override void OnDestroy()
    {
        photoRequests?.RemoveListener(CapturePhoto);
        recordVideoRequests?.RemoveListener(CaptureVideo);
        // The next load's capture takes over the pictures rather than making its own.
        (backCameraViewTextureSource as CameraTextureSource)?.Recycle();
        (frontCameraViewTextureSource as CameraTextureSource)?.Recycle();
        mediaRecorder?.RecycleThumbnail();
    }

    /// <summary>Chooses the source of the next capture; bound to the camera mode's view-switch list.</summary>
    public void SetCurrentTextureSource(int cameraViewMode)
    {
        if (cameraViewTextureSourceMap.TryGetValue(cameraViewMode, out var source))
        {
            currentCameraViewTextureSource = source;
            mediaRecorder?.ChangeCaptureTexture(source);
        }
        else
            Log.Error($"CaptureMedia::ERROR: no texture source for camera view {cameraViewMode}");
    }

    public void CapturePhoto()
    {
        if (currentCameraViewTextureSource is null) return;
        if (TempImagePath() is not { } path) return;
        Texture2D? tex = currentCameraViewTextureSource.TryGetTexture();
        if (tex is null)
        {
            // No camera: there is no new picture, so nothing is written, announced or saved.
            Log.Error("CaptureMedia::ERROR: no photo taken: there is no camera to capture");
            return;
        }
        try
        {
            // Whole or not at all: a full disk must not leave a truncated photo behind.
            // One buffer for every photo's PNG: no megabyte-sized array per photo.
            _png.SetLength(0);
            PngEncoder.Encode(tex.Pixels, tex.Width, tex.Height, _png);
            Kestrel.Platform.IO.AtomicFile.Write(path, _png.GetBuffer().AsSpan(0, (int)_png.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing is announced or saved for a photo that could not be written.
            Log.Error($"CaptureMedia::ERROR: could not write the photo to {path}: {e.Message}");
            return;
        }
        mediaCaptured!.Invoke(new CaptureData(path, tex));
        captureEvent!.Invoke();
        SavePhotoToGallery(path);
        shutterEvent!.Invoke();
    }

    public void CaptureVideo(bool isRecording)
    {
        if (isRecording) StartRecording();
        else _ = StopRecording();
    }

    public void StartRecording()
    {
        if (mediaRecorder is null) return;
        mediaRecorder.ChangeCaptureTexture(currentCameraViewTextureSource);
        // A recording running when the application quits is finished and saved, not lost.
        if (mediaRecorder.StartRecording()) _pending = PendingMedia.AddRecording(StopRecording);
    }

    /// <summary>Ends the recording, waits for the file, saves it and announces it; nothing is saved or announced when writing failed.</summary>
    public Task StopRecording()
    {
        _pending?.Dispose();
        _pending = null;
        var finishing = mediaRecorder?.StopRecording(StopRecording) ?? Task.CompletedTask;
        PendingMedia.AddFinishing(finishing);
        return finishing;
    }

    /// <summary>A finished video: saved to the gallery, then announced.</summary>
    public void StopRecording(CaptureData recordingData)
    {
        SaveVideoToGallery(recordingData.filepath);
        mediaCaptured!.Invoke(recordingData);
    }

    public void SaveVideoToGallery() => SaveVideoToGallery(tempVideoFilePath);

    public void SavePhotoToGallery(string file) => Save(file, GalleryFileName.PhotoExtension, video: false);

    public void SaveVideoToGallery(string file) => Save(file, GalleryFileName.VideoExtension, video: true);

    /// <summary>The temporary photo's path, or null (logged) when the cache folder cannot be made.</summary>
    private string? TempImagePath()
    {
        if (tempImageFilePath.Length > 0) return tempImageFilePath;
        if (!TemporaryCache.TryGetPath(out string folder, out string error))
        {
            Log.Error($"CaptureMedia::ERROR: could not write the photo: its folder cannot be made: {error}");
            return null;
        }
        return tempImageFilePath = Path.Combine(folder, TempImageFileName);
    }

    private void Save(string file, string extension, bool video)
    {
        var gallery = Services.Gallery;
        string name = GalleryFileName.Make(mediaName, localTime(), extension);
        if (video) gallery.SaveVideo(file, albumName, name);
        else gallery.SaveImage(file, albumName, name);
    }
}
