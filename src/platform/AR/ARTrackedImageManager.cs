/*
 * Fills in the image-specific steps of the base manager's frame cycle. Request asks for tracking
 * with the current library, then Sync reads the device's limit, filters its images through Sensed,
 * copies each onto its node with Apply and ends in RaiseChanged.
 */
namespace Kestrel.Platform.AR;

/// <summary>Image tracking: recognises the images of <see cref="referenceLibrary"/>.</summary>
public sealed class ARTrackedImageManager : ARTrackableManager<ARTrackedImage, SensedImage>
{
    public ReferenceImageLibrary? referenceLibrary;
    public int requestedMaxNumberOfMovingImages = 1;

    public CallbackList<ARTrackablesChanged<ARTrackedImage>> trackedImagesChanged = new();

    /// <summary>
    /// Null until the first sync while enabled, which is what makes the public property fall back
    /// to the requested number.
    /// </summary>
    private int? _currentMaxNumberOfMovingImages;

    /// <summary>The maximum the device last applied; the requested one until it has run.</summary>
    public int currentMaxNumberOfMovingImages => _currentMaxNumberOfMovingImages ?? requestedMaxNumberOfMovingImages;

    protected override void OnDeviceUpdated(IARProvider device) => _currentMaxNumberOfMovingImages = device.CurrentMaxNumberOfMovingImages;

    protected override string NodeNamePrefix => "ARTrackedImage";

    protected override void Request(ARRequests r)
    {
        r.ImageTracking = referenceLibrary is not null;
        r.ImageLibrary = referenceLibrary;
        r.MaxNumberOfMovingImages = requestedMaxNumberOfMovingImages;
    }

    /// <summary>
    /// Images whose name the library lacks are left out, so the base treats their trackables as
    /// unseen and removes them; clearing the library removes them all at the next sync.
    /// </summary>
    protected override IReadOnlyList<SensedImage> Sensed(IARProvider device) =>
        referenceLibrary is null ? [] : device.Images.Where(i => referenceLibrary.Find(i.ReferenceName) is not null).ToList();

    protected override TrackableId IdOf(SensedImage s) => s.Id;

    protected override void Apply(ARTrackedImage t, SensedImage s)
    {
        t.referenceImage = referenceLibrary?.Find(s.ReferenceName);
        t.size = s.Size;
        t.trackingState = s.State;
        t.ApplyPose(s.Pose);
    }

    protected override void RaiseChanged(ARTrackablesChanged<ARTrackedImage> changes) => trackedImagesChanged.Invoke(changes);
}
