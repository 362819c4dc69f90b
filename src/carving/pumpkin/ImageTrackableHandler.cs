using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Turns the image tracking service's reports on the box print into found and out-of-view
/// signals. An image whose tracking degrades while its centre is still on screen stays tracked;
/// it is lost once the service stops tracking it and its centre has left the view.
/// </summary>
public sealed class ImageTrackableHandler : Component, ITrackableHandler
{
    /// <summary>The reference images the image tracking service must look for (the box print).</summary>
    public ReferenceImageLibrary? contentImageLibrary;

    [RuntimeState] public ARTrackedImageManager? aRTrackedImageManager;
    [RuntimeState] public ImageTrackingState imageTrackingState = ImageTrackingState.Tracked;
    [RuntimeState] public TrackingState newTrackingState = TrackingState.None;
    [RuntimeState] public ARTrackedImage? imageTarget;
    [RuntimeState] public bool isImageTargetVisible;

    public CallbackList onImageTrackableFound = new();
    public CallbackList onImageTrackableOutOfView = new();

    private ARTrackedImageManager? _subscribed;
    private Kestrel.Platform.Rendering.Camera? _camera;

    public ImageTrackingState ImageTrackableTrackingState
    {
        get => imageTrackingState;
        set
        {
            if (imageTrackingState == value) return;
            imageTrackingState = value;
            if (value == ImageTrackingState.Tracked) onImageTrackableFound.Invoke();
            else onImageTrackableOutOfView.Invoke();
        }
    }

    protected override void Awake()
    {
        FindService();
        // Starts as tracked and drops at once, so content listeners hear one out-of-view.
        ImageTrackableTrackingState = ImageTrackingState.NotTracked;
    }

    protected override void Start()
    {
        if (FindService() is { } service)
        {
            service.trackedImagesChanged.AddListener(OnTrackedImagesChanged);
            _subscribed = service;
        }
    }

    protected override void OnEnable() => SetActiveTracking(true);

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void OnDestroy() => _subscribed?.trackedImagesChanged.RemoveListener(OnTrackedImagesChanged);

    private ARTrackedImageManager? FindService() =>
        aRTrackedImageManager = CarvingSceneAccess.Live(aRTrackedImageManager) ?? CarvingSceneAccess.Find(this)?.arTrackedImageManagerScript;

    public void SetActiveTracking(bool isTrackingActive)
    {
        var service = FindService();
        if (isTrackingActive)
        {
            if (service is not null) service.Enabled = true;
            // A fresh tracking report is needed before the image counts as tracked again.
            newTrackingState = TrackingState.None;
            ImageTrackableTrackingState = ImageTrackingState.NotTracked;
        }
        else if (service is not null)
        {
            service.Enabled = false;
        }
    }

    /// <summary>Points the image tracking service at the content's reference images.</summary>
    public void ReassignImageTargetLibrary()
    {
        if (FindService() is { } service) service.referenceLibrary = contentImageLibrary;
    }

    private void OnTrackedImagesChanged(ARTrackablesChanged<ARTrackedImage> changes)
    {
        if (!IsAlive || aRTrackedImageManager is null) return;
        imageTarget = FirstActiveImage(aRTrackedImageManager.Node);
        if (imageTarget is not null) newTrackingState = imageTarget.trackingState;
    }

    private static ARTrackedImage? FirstActiveImage(Node serviceNode)
    {
        foreach (var image in serviceNode.GetComponentsInChildren<ARTrackedImage>())
            if (!image.Node.IsDestroying) return image;
        return null;
    }

    protected override void Update()
    {
        if (GetTrackableTransform() is not { } image)
        {
            ImageTrackableTrackingState = ImageTrackingState.NotTracked;
            return;
        }
        isImageTargetVisible = IsCentreInView(image);
        if (newTrackingState == TrackingState.Tracking)
        {
            ImageTrackableTrackingState = ImageTrackingState.Tracked;
        }
        else if (!isImageTargetVisible)
        {
            ImageTrackableTrackingState = ImageTrackingState.NotTracked;
        }
    }

    /// <summary>Strictly inside the viewport and in front of the camera.</summary>
    private bool IsCentreInView(Node image)
    {
        var camera = _camera = CarvingSceneAccess.Live(_camera) ?? CarvingSceneAccess.ARCamera(this);
        if (camera is null) return false;
        var v = camera.WorldToViewportPoint(image.Position);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f;
    }

    public void OnTrackableFound() => onImageTrackableFound.Invoke();

    public void OnTrackableLost() => onImageTrackableOutOfView.Invoke();

    public bool IsTracking() => imageTrackingState == ImageTrackingState.Tracked;

    public Node? GetTrackableTransform() =>
        imageTarget is not null && imageTarget.IsAlive && !imageTarget.Node.IsDestroying ? imageTarget.Node : null;
}
