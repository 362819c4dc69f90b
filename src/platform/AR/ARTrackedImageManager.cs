namespace Kestrel.Platform.AR;

/// <summary>Image tracking: recognises the images of <see cref="referenceLibrary"/>.</summary>
public sealed class ARTrackedImageManager : ARTrackableManager<ARTrackedImage, SensedImage>
{
    public ReferenceImageLibrary? referenceLibrary;
    public int requestedMaxNumberOfMovingImages = 1;

    public CallbackList<ARTrackablesChanged<ARTrackedImage>> trackedImagesChanged = new();

    public int currentMaxNumberOfMovingImages =>
        ARRuntime.Current.Provider is { } p && IsActiveAndEnabled ? p.CurrentMaxNumberOfMovingImages : 0;

    protected override string NodeNamePrefix => "ARTrackedImage";

    protected override void Request(ARRequests r)
    {
        r.ImageTracking = referenceLibrary is not null;
        r.ImageLibrary = referenceLibrary;
        r.MaxNumberOfMovingImages = requestedMaxNumberOfMovingImages;
    }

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
