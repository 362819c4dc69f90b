using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Takes photos of the AR view: renders the current texture source, writes it as the temporary
/// PNG, announces it and saves a copy in the gallery. Both experiences use this one component;
/// what differs is content data: the carving gives a front source besides the back one and
/// binds its shutter sound to <see cref="shutterEvent"/>, the dog leaves the front source empty
/// (the back source then serves both camera facings) and binds <see cref="captureEvent"/>.
/// </summary>
public sealed class CaptureMedia : Component
{
    public const string TempImageFileName = "shared img.png";

    public string albumName = "";
    /// <summary>File-name prefix of the gallery copies.</summary>
    public string mediaName = GalleryFileName.DefaultPrefix;

    /// <summary>The photo requests of the capture controls (their OnCapturePhoto list); subscribed before the first frame.</summary>
    public CallbackList? photoRequests;

    public CameraTextureSourceFactory? backCameraTextureSourceFactory;
    /// <summary>Leave empty when the back source serves both facings.</summary>
    public CameraTextureSourceFactory? frontCameraTextureSourceFactory;

    public MediaCapturedEvent? mediaCaptured;
    /// <summary>Invoked after the captured-media listeners and before the gallery save (the dog's shutter feedback).</summary>
    public CallbackList? captureEvent;
    /// <summary>Invoked last, after the gallery save (the carving's shutter sound).</summary>
    public CallbackList? shutterEvent;

    /// <summary>The local time that names gallery files.</summary>
    public Func<DateTime> localTime = () => DateTime.Now;

    [RuntimeState] public ITextureSource? backCameraViewTextureSource;
    [RuntimeState] public ITextureSource? frontCameraViewTextureSource;
    [RuntimeState] public ITextureSource? currentCameraViewTextureSource;
    /// <summary>Camera view mode (Rear = 0, Selfie = 1, as both experiences number them) → source.</summary>
    [RuntimeState] public Dictionary<int, ITextureSource> cameraViewTextureSourceMap = new();
    [RuntimeState] public string tempImageFilePath = "";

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
        tempImageFilePath = Path.Combine(TemporaryCache.Path, TempImageFileName);
    }

    protected override void OnDestroy() => photoRequests?.RemoveListener(CapturePhoto);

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
            File.WriteAllBytes(tempImageFilePath, tex.EncodeToPNG());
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

    public void SavePhotoToGallery(string file) => Save(file, GalleryFileName.PhotoExtension, video: false);

    public void SaveVideoToGallery(string file) => Save(file, GalleryFileName.VideoExtension, video: true);

    private void Save(string file, string extension, bool video)
    {
        var gallery = Engine.Current.GetService<IGallery>();
        if (gallery is null)
        {
            Log.Error("CaptureMedia::ERROR: no gallery to save to");
            return;
        }
        string name = GalleryFileName.Make(mediaName, localTime(), extension);
        if (video) gallery.SaveVideo(file, albumName, name);
        else gallery.SaveImage(file, albumName, name);
    }
}
