using Kestrel.Dogs.Selection;
using Kestrel.Platform;

namespace Kestrel.Dogs.Placement;

/// <summary>
/// The box stage of placement: at the first tracked image it drops a mid-air anchor at the box's
/// pose and stops image tracking; once that anchor tracks, it is where the dog is made.
/// </summary>
public sealed class DogAnchoringHandler : Component
{
    public ImageTargetManager? imageTargetManager;
    public MidAirManager? midAirManager;
    public DogDisplayManager? dogDisplayManager;
    public CallbackList? onDogAnchorSet = new();

    protected override void Awake() => onDogAnchorSet ??= new CallbackList();

    protected override void Start() => imageTargetManager?.onTracked?.AddListener(CreateAirAnchor);

    protected override void OnDestroy()
    {
        imageTargetManager?.onTracked?.RemoveListener(CreateAirAnchor);
        midAirManager?.onAirTrackableFound?.RemoveListener(AnchorDog);
    }

    public void CreateAirAnchor()
    {
        if (imageTargetManager?.GetTrackableTransform() is not { } box || midAirManager is null) return;
        midAirManager.onAirTrackableFound!.AddListener(AnchorDog);
        midAirManager.CreateAirAnchor(new Pose(box.Position, box.Rotation));
        midAirManager.activateTrackingEvents = true;
        // Later reports are not seen: image tracking is off until content enables this again.
        imageTargetManager.Enabled = false;
    }

    public void AnchorDog()
    {
        if (midAirManager is null) return;
        if (dogDisplayManager is not null) dogDisplayManager.trackedTarget = midAirManager.GetTrackableTransform();
        midAirManager.onAirTrackableFound!.RemoveListener(AnchorDog);
        midAirManager.activateTrackingEvents = false;
        Log.Info($"DogAnchoringHandler: dog anchor set at {midAirManager.GetTrackableTransform()?.Position}");
        onDogAnchorSet!.Invoke();
    }
}
