using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Turns the face tracking service's reports into found and lost signals. The current face is
/// handed over by the <see cref="FaceDetectionEventHandler"/> on its node; the face counts as
/// tracked while the service tracks it and that node is live.
/// </summary>
public sealed class FaceTrackableHandler : Component, ITrackableHandler
{
    [RuntimeState] public ARFace? aRFace;
    [RuntimeState] public bool isFaceTrackableVisible;
    [RuntimeState] public FaceTrackingState faceTrackingState = FaceTrackingState.Tracked;
    [RuntimeState] public ARFaceManager? aRFaceManager;
    [RuntimeState] public TrackingState newTrackingState = TrackingState.None;

    public CallbackList onFaceTrackableFound = new();
    public CallbackList onFaceTrackableLost = new();

    private ARFaceManager? _subscribed;

    public FaceTrackingState FaceTrackableTrackingState
    {
        get => faceTrackingState;
        set
        {
            if (faceTrackingState == value) return;
            faceTrackingState = value;
            _reportedFace = value == FaceTrackingState.Tracked ? aRFace : null;
            if (value == FaceTrackingState.Tracked) onFaceTrackableFound.Invoke();
            else onFaceTrackableLost.Invoke();
        }
    }

    protected override void Awake()
    {
        FindService();
        FaceTrackableTrackingState = FaceTrackingState.NotTracked;
    }

    protected override void Start()
    {
        if (FindService() is { } service)
        {
            service.facesChanged.AddListener(OnFacesChanged);
            _subscribed = service;
        }
    }

    protected override void OnEnable() => SetActiveTracking(true);

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void OnDestroy() => _subscribed?.facesChanged.RemoveListener(OnFacesChanged);

    private ARFaceManager? FindService() =>
        aRFaceManager = CarvingSceneAccess.Live(aRFaceManager) ?? CarvingSceneAccess.Find(this)?.arFaceManagerScript;

    public void SetActiveTracking(bool isTrackingActive)
    {
        var service = FindService();
        if (service is not null) service.Enabled = isTrackingActive;
        if (isTrackingActive) return;
        newTrackingState = TrackingState.None;
        FaceTrackableTrackingState = FaceTrackingState.NotTracked;
    }

    private void OnFacesChanged(ARTrackablesChanged<ARFace> changes)
    {
        if (IsAlive && aRFace is not null && aRFace.IsAlive) newTrackingState = aRFace.trackingState;
    }

    protected override void Update()
    {
        if (aRFace is null) return;
        // A face whose node is gone, or going at the end of this frame because the device no longer
        // reports it, is no longer held: it is lost now, while whatever hangs on it can still be taken off.
        if (!aRFace.IsAlive || aRFace.Node.IsDestroying)
        {
            aRFace = null;
            isFaceTrackableVisible = false;
            newTrackingState = TrackingState.None;
            FaceTrackableTrackingState = FaceTrackingState.NotTracked;
            return;
        }
        // Another face took over (the latest face node to start wins): what hangs on the old one is
        // taken off now, and the new face is reported found on the next frame.
        if (faceTrackingState == FaceTrackingState.Tracked && !ReferenceEquals(aRFace, _reportedFace))
        {
            FaceTrackableTrackingState = FaceTrackingState.NotTracked;
            return;
        }
        FaceTrackableTrackingState = newTrackingState == TrackingState.Tracking && isFaceTrackableVisible
            ? FaceTrackingState.Tracked
            : FaceTrackingState.NotTracked;
    }

    /// <summary>The face held when the state last became <see cref="FaceTrackingState.Tracked"/>.</summary>
    [RuntimeState] private ARFace? _reportedFace;

    public void OnTrackableFound() => onFaceTrackableFound.Invoke();

    public void OnTrackableLost() => onFaceTrackableLost.Invoke();

    public bool IsTracking() => faceTrackingState == FaceTrackingState.Tracked;

    public Node? GetTrackableTransform() => aRFace is not null && aRFace.IsAlive && !aRFace.Node.IsDestroying ? aRFace.Node : null;
}
