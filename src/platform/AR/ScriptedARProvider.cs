/*
 * Plays the device from values a caller sets. The settable lists and the anchor dictionary are the
 * scripted world; Update copies from them into the private lists behind Images, Faces, Planes,
 * PointClouds and Anchors, but only for the features requested. An edit therefore reaches the AR
 * components at the next Update, not at once. SetRunning and SessionTrackingState together decide
 * the session state, which in turn decides how anchors are reported.
 */
namespace Kestrel.Platform.AR;

/// <summary>
/// A device whose senses are set directly: tests and tools place the camera, images, faces,
/// planes, point clouds and anchors, and the AR components read them as from a phone.
/// </summary>
public sealed class ScriptedARProvider : IARProvider
{
    /// <summary>
    /// Shared by NewId and both anchor methods, and not rewound by Reset, so an id from before a
    /// reset is not handed out again.
    /// </summary>
    private ulong _nextId = 1;
    private bool _newFrame;
    private readonly Dictionary<TrackableId, SensedAnchor> _anchors = new();

    public ARSessionState Availability { get; set; } = ARSessionState.Ready;
    public bool InstallSucceeds { get; set; } = true;
    public bool Running { get; private set; }
    public int ResetCount { get; private set; }

    /// <summary>State reported while running; tests move it between initializing and tracking.</summary>
    public ARSessionState SessionTrackingState { get; set; } = ARSessionState.SessionTracking;

    /// <summary>Whether a camera frame arrives at every update.</summary>
    public bool CameraFramesFlowing { get; set; } = true;

    /// <summary>The requests of the last update.</summary>
    public ARRequests? LastRequests { get; private set; }

    public ARSessionState SessionState => Running ? SessionTrackingState : ARSessionState.Ready;
    public TrackingMode CurrentTrackingMode { get; private set; } = TrackingMode.PositionAndRotation;
    public bool MatchFrameRateEnabled { get; private set; } = true;
    public Pose CameraPose { get; set; } = Pose.Identity;
    public CameraFacingDirection CurrentFacing { get; private set; } = CameraFacingDirection.World;
    public FaceTrackingCapabilities? FaceCapabilities { get; set; } = new(false, true, true, true, true);
    public int CurrentMaximumFaceCount { get; private set; }
    public int CurrentMaxNumberOfMovingImages { get; private set; }
    public PlaneDetectionMode CurrentPlaneDetectionMode { get; private set; }

    public List<SensedImage> ImageList { get; } = new();
    public List<SensedFace> FaceList { get; } = new();
    public List<SensedPlane> PlaneList { get; } = new();
    public List<SensedPointCloud> PointCloudList { get; } = new();

    /// <summary>Tracking state given to anchors while the session tracks.</summary>
    public Kestrel.Platform.AR.TrackingState AnchorState { get; set; } = Kestrel.Platform.AR.TrackingState.Tracking;

    /// <summary>
    /// Replaced with new lists by Update rather than edited, so a list a reader already holds does
    /// not change under it.
    /// </summary>
    private List<SensedImage> _images = new();
    private List<SensedFace> _faces = new();
    private List<SensedPlane> _planes = new();
    private List<SensedPointCloud> _clouds = new();
    private List<SensedAnchor> _anchorList = new();

    public IReadOnlyList<SensedImage> Images => _images;
    public IReadOnlyList<SensedFace> Faces => _faces;
    public IReadOnlyList<SensedPlane> Planes => _planes;
    public IReadOnlyList<SensedPointCloud> PointClouds => _clouds;
    public IReadOnlyList<SensedAnchor> Anchors => _anchorList;

    public TrackableId NewId() => new(_nextId++);

    public bool Install()
    {
        if (!InstallSucceeds) return false;
        // Availability must move to Ready here, or a later check would ask for the install again.
        Availability = ARSessionState.Ready;
        return true;
    }

    public void SetRunning(bool running) => Running = running;

    public void Reset()
    {
        ResetCount++;
        // Only the scripted anchors go; the image, face, plane and cloud lists stay. Anchors still
        // shows the old snapshot until the next Update.
        _anchors.Clear();
    }

    public void Update(ARRequests requests, double time, float deltaTime)
    {
        // Holds the caller's object, not a copy; ARRuntime refills that same object every frame.
        LastRequests = requests;
        CurrentTrackingMode = requests.TrackingMode;
        MatchFrameRateEnabled = requests.MatchFrameRate;
        // Set before the face list below is built, because that step tests CurrentFacing.
        CurrentFacing = requests.CameraEnabled ? requests.Facing : CameraFacingDirection.None;
        CurrentMaximumFaceCount = FaceCapabilities is null ? 0 : requests.MaximumFaceCount;
        CurrentMaxNumberOfMovingImages = requests.MaxNumberOfMovingImages;
        CurrentPlaneDetectionMode = requests.PlaneDetection ? requests.PlaneDetectionMode : PlaneDetectionMode.None;
        _newFrame = CameraFramesFlowing && requests.CameraEnabled;
        // False while paused, since SessionState is then Ready whatever SessionTrackingState says.
        bool tracking = SessionState == ARSessionState.SessionTracking;

        _images = requests.ImageTracking ? new List<SensedImage>(ImageList) : new();
        // Faces need the front camera: with the camera off or facing World the list is empty. The
        // limit is clamped at zero, so with three scripted faces a maximum of 1 reports the first
        // and -2 reports none.
        _faces = requests.FaceTracking && FaceCapabilities is not null && CurrentFacing == CameraFacingDirection.User
            ? FaceList.Take(Math.Max(requests.MaximumFaceCount, 0)).ToList() : new();
        _planes = requests.PlaneDetection ? new List<SensedPlane>(PlaneList) : new();
        _clouds = requests.PointClouds ? new List<SensedPointCloud>(PointCloudList) : new();
        // The stored state is overridden in the snapshot: AnchorState while tracking, otherwise
        // Limited. The None given at creation is thus never reported here.
        _anchorList = requests.Anchors
            ? _anchors.Values.Select(a => a with { State = tracking ? AnchorState : Kestrel.Platform.AR.TrackingState.Limited }).ToList()
            : new();
    }

    public bool TryGetCameraFrame(out ARCameraFrame frame)
    {
        // The frame is filled in even when the result is false, so callers must go by the result.
        // Reading clears the flag: a second call before the next Update returns false.
        frame = new ARCameraFrame(0, 0.5f, CurrentFacing);
        bool had = _newFrame;
        _newFrame = false;
        return had;
    }

    public TrackableId AddAnchor(Pose pose)
    {
        var id = NewId();
        _anchors[id] = new SensedAnchor(id, pose, Kestrel.Platform.AR.TrackingState.None, TrackableId.Invalid);
        return id;
    }

    public TrackableId AttachAnchor(TrackableId plane, Pose pose)
    {
        // Checked against the scripted planes, not the last snapshot, so a plane can take an
        // anchor before any Update has reported it.
        if (!PlaneList.Any(p => p.Id == plane)) return TrackableId.Invalid;
        var id = NewId();
        _anchors[id] = new SensedAnchor(id, pose, Kestrel.Platform.AR.TrackingState.None, plane);
        return id;
    }

    public bool RemoveAnchor(TrackableId anchor) => _anchors.Remove(anchor);

    /// <summary>Moves a scripted anchor (as the device refines it).</summary>
    public void MoveAnchor(TrackableId anchor, Pose pose)
    {
        // An unknown id is ignored. The copy keeps the anchor's id and the plane it is attached
        // to.
        if (_anchors.TryGetValue(anchor, out var a)) _anchors[anchor] = a with { Pose = pose };
    }
}
