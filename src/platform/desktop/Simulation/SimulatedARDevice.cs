using Kestrel.Platform.Mathematics;
using System.Numerics;
using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// The AR device of the desktop: senses the simulated room through the simulated phone the way
/// a phone's tracker would, and feeds every AR component through <see cref="IARProvider"/>.
/// Session space is the room's world space (the session origin stays at the world origin).
///
/// Per frame: the session initializes until the phone has travelled and seen enough feature
/// points, then tracks; fast motion or a covered lens lose tracking (the session reports
/// initializing) until the phone is held still for a moment. Scans add feature points as the
/// camera looks around; planes grow from them; the box print is tracked while seen square,
/// near and large enough; anchors settle shortly after they are made; the face is tracked
/// while the front camera sees the user's head.
///
/// Camera frames: one per update while a camera manager asks for them, except during a camera
/// switch. A covered lens still delivers frames — nearly black ones, as a phone does — so the
/// picture and the light estimate show the cover while tracking is lost.
/// </summary>
public sealed class SimulatedARDevice : IARProvider
{
    private readonly RoomScanner _scanner;
    private readonly List<PlaneEstimate> _estimates = new();
    private readonly Dictionary<TrackableId, AnchorRecord> _anchors = new();
    private readonly List<SensedImage> _images = new();
    private readonly List<SensedFace> _faces = new();
    private readonly List<SensedPlane> _planes = new();
    private readonly List<SensedPointCloud> _clouds = new();
    private readonly List<SensedAnchor> _anchorList = new();
    private ulong _nextId = 1;

    private bool _running;
    private bool _everRan;
    private bool _facingRequested;
    private double _clock;
    private double _startClock;
    private bool _initialized;
    private bool _lost;
    private float _stillTime;
    private float _travel;
    private Vector3 _lastPosition;
    private float _userTime;

    private double _lastScanClock = double.NegativeInfinity;
    private Pose _lastScanPose;

    private TrackableId _printId;
    private bool _printKnown;
    private float _printAcquire;
    private Pose _printPose;
    private TrackableId _cloudId;
    private int _cloudVersion = -1;
    private Vector3[] _cloudPositions = [];
    private ulong[] _cloudIdentifiers = [];
    private TrackableId _faceId;

    private bool _newFrame;
    private ARCameraFrame _frame;

    public SimulatedARDevice(RoomModel room, SimulatedPhone phone, SimulationSettings settings)
    {
        Room = room;
        Phone = phone;
        Settings = settings;
        Availability = settings.Availability;
        FeaturePoints = new FeaturePointMap(settings.VoxelSize, settings.MaxFeaturePoints);
        _scanner = new RoomScanner(room, settings);
        foreach (var g in room.PlaneGroups) _estimates.Add(new PlaneEstimate(g));
        NewSessionIds();
        FaceCapabilities = settings.FaceTracking ? new FaceTrackingCapabilities(false, true, true, true, true) : null;
    }

    /// <summary>The default room, a phone at its start pose, and the given (or default) settings.</summary>
    public SimulatedARDevice(SimulationSettings? settings = null)
        : this(RoomModel.CreateDefault(), new SimulatedPhone(settings ??= new SimulationSettings()), settings)
    {
    }

    public RoomModel Room { get; }
    public SimulatedPhone Phone { get; }
    public SimulationSettings Settings { get; }
    public FeaturePointMap FeaturePoints { get; }

    /// <summary>Scans done since the session started or was reset.</summary>
    public int ScanCount { get; private set; }

    /// <summary>True while tracking is lost to fast motion or a covered lens.</summary>
    public bool TrackingLost => _lost;

    /// <summary>The rear camera's projection at the phone's current pose.</summary>
    public PinholeCamera RearCamera => new(Phone.CameraPose, Settings.CameraFieldOfView, Settings.CameraPixelWidth, Settings.CameraPixelHeight);

    /// <summary>The front camera's projection at the phone's current pose.</summary>
    public PinholeCamera FrontCamera => new(Phone.FrontCameraPose, Settings.FrontCameraFieldOfView, Settings.CameraPixelWidth, Settings.CameraPixelHeight);

    // --- IARProvider: session ------------------------------------------------------------------------

    public ARSessionState Availability { get; private set; }

    public bool Install()
    {
        if (Availability != ARSessionState.NeedsInstall) return Availability == ARSessionState.Ready;
        if (!Settings.InstallSucceeds) return false;
        Availability = ARSessionState.Ready;
        return true;
    }

    public void SetRunning(bool running)
    {
        if (running == _running) return;
        _running = running;
        if (!running) return;
        Phone.ResetMotion();
        _facingRequested = false;
        _lastPosition = Phone.Position;
        // Resuming after a pause: the tracker has to find its place again.
        if (_everRan) BeginLoss();
        else _startClock = _clock;
        _everRan = true;
    }

    public void Reset()
    {
        FeaturePoints.Clear();
        _estimates.Clear();
        foreach (var g in Room.PlaneGroups) _estimates.Add(new PlaneEstimate(g));
        _anchors.Clear();
        _images.Clear();
        _faces.Clear();
        _planes.Clear();
        _clouds.Clear();
        _anchorList.Clear();
        _printKnown = false;
        _printAcquire = 0f;
        _initialized = false;
        _lost = false;
        _stillTime = 0f;
        _travel = 0f;
        _userTime = 0f;
        _startClock = _clock;
        _lastScanClock = double.NegativeInfinity;
        _lastPosition = Phone.Position;
        _cloudVersion = -1;
        ScanCount = 0;
        NewSessionIds();
    }

    public ARSessionState SessionState => !_running ? ARSessionState.Ready
        : IsTracking ? ARSessionState.SessionTracking : ARSessionState.SessionInitializing;

    private bool IsTracking => _running && !_lost &&
        (_initialized || (Phone.Facing == CameraFacingDirection.User && _userTime >= Settings.InitMinSeconds));

    public TrackingMode CurrentTrackingMode { get; private set; } = TrackingMode.PositionAndRotation;
    public bool MatchFrameRateEnabled { get; private set; } = true;

    /// <summary>
    /// The pose of the camera in use: the front camera while facing the user. With rotation-only
    /// tracking the position stays where it was when that mode began; only the turn follows the phone.
    /// </summary>
    public Pose CameraPose => CurrentTrackingMode == TrackingMode.RotationOnly
        ? new Pose(_heldPosition, Phone.ActiveCameraPose.Rotation)
        : Phone.ActiveCameraPose;

    private Vector3 _heldPosition;

    public CameraFacingDirection CurrentFacing { get; private set; } = CameraFacingDirection.None;

    public bool TryGetCameraFrame(out ARCameraFrame frame)
    {
        frame = _frame;
        bool had = _newFrame;
        _newFrame = false;
        return had;
    }

    public FaceTrackingCapabilities? FaceCapabilities { get; }
    public int CurrentMaximumFaceCount { get; private set; }
    public int CurrentMaxNumberOfMovingImages { get; private set; }
    public PlaneDetectionMode CurrentPlaneDetectionMode { get; private set; }

    public IReadOnlyList<SensedImage> Images => _images;
    public IReadOnlyList<SensedFace> Faces => _faces;
    public IReadOnlyList<SensedPlane> Planes => _planes;
    public IReadOnlyList<SensedPointCloud> PointClouds => _clouds;
    public IReadOnlyList<SensedAnchor> Anchors => _anchorList;

    // --- IARProvider: anchors ------------------------------------------------------------------------

    public TrackableId AddAnchor(Pose pose)
    {
        var id = NewId();
        _anchors[id] = new AnchorRecord(id, pose, null);
        return id;
    }

    public TrackableId AttachAnchor(TrackableId plane, Pose pose)
    {
        var estimate = _estimates.Find(e => e.Id == plane && e.IsSolid(Settings));
        if (estimate is null) return TrackableId.Invalid;
        var id = NewId();
        _anchors[id] = new AnchorRecord(id, pose, estimate);
        return id;
    }

    public bool RemoveAnchor(TrackableId anchor) => _anchors.Remove(anchor);

    // --- the frame -----------------------------------------------------------------------------------

    public void Update(ARRequests requests, double time, float deltaTime)
    {
        float dt = MathF.Max(deltaTime, 0f);
        _clock += dt;
        ApplyRequests(requests);

        if (requests.CameraEnabled && requests.Facing != CameraFacingDirection.None)
        {
            if (_facingRequested) Phone.RequestFacing(requests.Facing);
            else Phone.SetFacing(requests.Facing);
            _facingRequested = true;
        }
        Phone.Tick(dt);

        bool sensing = !Phone.IsSwitchingCamera;
        bool dark = Phone.LensCovered;
        var facing = Phone.Facing;
        bool rearSees = sensing && !dark && facing == CameraFacingDirection.World;
        CurrentFacing = requests.CameraEnabled ? facing : CameraFacingDirection.None;

        UpdateMotionTracking(dt, sensing, dark);
        if (rearSees && !_lost)
        {
            _travel += Vector3.Distance(Phone.Position, _lastPosition);
            if (ScanDue()) ScanNow();
        }
        _lastPosition = Phone.Position;
        if (sensing && !dark && facing == CameraFacingDirection.User) _userTime += dt;
        if (!_initialized && rearSees && !_lost && _clock - _startClock >= Settings.InitMinSeconds &&
            _travel >= Settings.InitMinTravel && FeaturePoints.Count >= Settings.InitMinFeaturePoints)
            _initialized = true;

        bool tracking = IsTracking;
        UpdateImages(requests, dt, rearSees && tracking, tracking);
        UpdatePlanes(requests, tracking);
        UpdatePointCloud(requests, tracking);
        UpdateAnchors(requests, dt, tracking);
        UpdateFaces(requests, sensing && !dark && facing == CameraFacingDirection.User);

        _newFrame = requests.CameraEnabled && sensing;
        if (_newFrame)
        {
            float brightness = dark ? Settings.CoveredBrightness
                : facing == CameraFacingDirection.User ? Settings.UserBrightness : _scanner.LastBrightness;
            _frame = new ARCameraFrame(time, brightness, facing);
        }
    }

    /// <summary>Scans the room from the rear camera now, whatever the timing (tools and benchmarks).</summary>
    public int ScanNow()
    {
        var camera = RearCamera;
        _lastScanClock = _clock;
        _lastScanPose = camera.Pose;
        ScanCount++;
        return _scanner.Scan(camera, FeaturePoints);
    }

    private void ApplyRequests(ARRequests r)
    {
        var mode = r.TrackingMode == TrackingMode.DontCare ? TrackingMode.PositionAndRotation : r.TrackingMode;
        if (mode == TrackingMode.RotationOnly && CurrentTrackingMode != TrackingMode.RotationOnly) _heldPosition = Phone.Position;
        CurrentTrackingMode = mode;
        MatchFrameRateEnabled = r.MatchFrameRate;
        CurrentMaxNumberOfMovingImages = Math.Max(0, r.MaxNumberOfMovingImages);
        CurrentMaximumFaceCount = FaceCapabilities is null ? 0 : Math.Clamp(r.MaximumFaceCount, 0, Math.Max(0, Settings.MaxFaces));
        CurrentPlaneDetectionMode = r.PlaneDetection ? r.PlaneDetectionMode : PlaneDetectionMode.None;
    }

    private void UpdateMotionTracking(float dt, bool sensing, bool dark)
    {
        bool fast = Phone.LinearSpeed > Settings.MaxLinearSpeed || Phone.AngularSpeed > Settings.MaxAngularSpeed;
        if (fast || (sensing && dark))
        {
            BeginLoss();
            return;
        }
        if (!_lost) return;
        bool still = Phone.LinearSpeed < Settings.StillLinearSpeed && Phone.AngularSpeed < Settings.StillAngularSpeed;
        _stillTime = still && sensing ? _stillTime + dt : 0f;
        if (_stillTime >= Settings.RecoverStillSeconds) _lost = false;
    }

    private void BeginLoss()
    {
        _lost = true;
        _stillTime = 0f;
    }

    private bool ScanDue()
    {
        if (double.IsNegativeInfinity(_lastScanClock)) return true;
        if (_clock - _lastScanClock < Settings.ScanMinInterval) return false;
        var pose = Phone.CameraPose;
        return Vector3.Distance(pose.Position, _lastScanPose.Position) >= Settings.RescanMinMove ||
               Mathematics.MathX.Angle(pose.Rotation, _lastScanPose.Rotation) >= Settings.RescanMinTurn;
    }

    // --- images ----------------------------------------------------------------------------------------

    private void UpdateImages(ARRequests r, float dt, bool canSee, bool tracking)
    {
        _images.Clear();
        var library = r.ImageLibrary;
        if (!r.ImageTracking || library is null || library.Count == 0)
        {
            _printAcquire = 0f;
            return;
        }
        var reference = (string.IsNullOrEmpty(Settings.PrintImageName) ? null : library.Find(Settings.PrintImageName)) ?? library.images[0];
        bool seen = canSee && PrintInSight();
        if (seen)
        {
            _printAcquire += dt;
            if (_printAcquire >= Settings.ImageAcquireSeconds) _printKnown = true;
        }
        else _printAcquire = 0f;
        if (!_printKnown) return;
        if (seen) _printPose = Room.PrintPose;
        var size = reference.size.X > 0 && reference.size.Y > 0 ? reference.size : RoomModel.PrintSize;
        var state = seen && tracking ? TrackingState.Tracking : TrackingState.Limited;
        _images.Add(new SensedImage(_printId, reference.name, _printPose, size, state));
    }

    /// <summary>Whether the rear camera sees the print square enough, near enough and large enough.</summary>
    public bool PrintInSight()
    {
        var camera = RearCamera;
        var print = Room.BoxPrint;
        var centre = print.Pose.Position;
        var toPrint = centre - camera.Pose.Position;
        float distance = toPrint.Length();
        if (distance > Settings.ImageMaxDistance || distance < 1e-4f) return false;
        if (Mathematics.MathX.Angle(-toPrint, print.Normal) > Settings.ImageMaxAngle) return false;
        if (!camera.InView(centre, Settings.ImageViewMargin)) return false;
        var corners = print.QuadCorners();
        Span<Vector2> projected = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(corners[i]);
            if (p.Z <= 0f) return false;
            projected[i] = new Vector2(p.X, p.Y);
        }
        float area = 0f;
        for (int i = 0, j = 3; i < 4; j = i++) area += projected[j].X * projected[i].Y - projected[i].X * projected[j].Y;
        if (MathF.Sqrt(MathF.Abs(area) * 0.5f) < Settings.ImageMinPixels) return false;
        return Room.IsVisible(camera.Pose.Position, centre);
    }

    // --- planes, points, anchors, faces ------------------------------------------------------------------

    private bool Wanted(PlaneAlignment alignment, PlaneDetectionMode mode) => alignment == PlaneAlignment.Vertical
        ? mode.HasFlag(PlaneDetectionMode.Vertical)
        : mode.HasFlag(PlaneDetectionMode.Horizontal);

    private void UpdatePlanes(ARRequests r, bool tracking)
    {
        _planes.Clear();
        if (!r.PlaneDetection) return;
        foreach (var e in _estimates)
        {
            if (!Wanted(e.Group.Alignment, r.PlaneDetectionMode)) continue;
            if (tracking) e.Refresh(FeaturePoints);
            if (!e.IsSolid(Settings)) continue;
            if (!e.Id.IsValid)
            {
                if (!tracking) continue;
                e.Id = NewId();
            }
            _planes.Add(new SensedPlane(e.Id, e.Pose, e.Size, e.Boundary, e.Group.Alignment,
                tracking ? TrackingState.Tracking : TrackingState.Limited));
        }
    }

    private void UpdatePointCloud(ARRequests r, bool tracking)
    {
        _clouds.Clear();
        if (!r.PointClouds || FeaturePoints.Count == 0) return;
        if (_cloudVersion != FeaturePoints.Version)
        {
            _cloudPositions = FeaturePoints.Positions.ToArray();
            _cloudIdentifiers = FeaturePoints.Identifiers.ToArray();
            _cloudVersion = FeaturePoints.Version;
        }
        _clouds.Add(new SensedPointCloud(_cloudId, Pose.Identity, _cloudPositions, _cloudIdentifiers,
            tracking ? TrackingState.Tracking : TrackingState.Limited));
    }

    private void UpdateAnchors(ARRequests r, float dt, bool tracking)
    {
        _anchorList.Clear();
        foreach (var a in _anchors.Values)
        {
            a.Age += dt;
            if (!r.Anchors || a.Age < Settings.AnchorSettleSeconds) continue;
            _anchorList.Add(new SensedAnchor(a.Id, a.CurrentPose(), tracking ? TrackingState.Tracking : TrackingState.Limited,
                a.Plane?.Id ?? TrackableId.Invalid));
        }
    }

    private void UpdateFaces(ARRequests r, bool frontSees)
    {
        _faces.Clear();
        if (!r.FaceTracking || FaceCapabilities is null || CurrentMaximumFaceCount < 1) return;
        if (!frontSees || !HeadInSight()) return;
        _faces.Add(new SensedFace(_faceId, FacePose(), TrackingState.Tracking));
    }

    /// <summary>Whether the front camera sees the user's head.</summary>
    /// <summary>
    /// The face as face tracking reports it: at the head's centre, up along the head, forward
    /// pointing into the head (away from the camera), as phone face tracking reports faces.
    /// </summary>
    public Pose FacePose()
    {
        var head = Phone.HeadPose;
        return new Pose(head.Position, Quaternion.Normalize(head.Rotation * MathX.Euler(0f, 180f, 0f)));
    }

    public bool HeadInSight()
    {
        if (!Phone.UserPresent) return false;
        var camera = FrontCamera;
        var head = Phone.HeadPose.Position;
        var vp = camera.WorldToViewportPoint(head);
        return vp.Z > 0f && vp.Z <= Settings.FaceMaxDistance && camera.InView(head, Settings.FaceViewMargin);
    }

    private TrackableId NewId() => new(_nextId++);

    private void NewSessionIds()
    {
        _printId = NewId();
        _cloudId = NewId();
        _faceId = NewId();
    }

    /// <summary>An anchor the device keeps; attached ones follow their plane's height as it is refined.</summary>
    private sealed class AnchorRecord
    {
        private readonly Pose _pose;
        private readonly Vector3 _inPlane;
        private readonly float _aboveOffset;

        public AnchorRecord(TrackableId id, Pose pose, PlaneEstimate? plane)
        {
            Id = id;
            _pose = pose;
            Plane = plane;
            if (plane is null) return;
            float along = Vector3.Dot(pose.Position, plane.Normal);
            _inPlane = pose.Position - plane.Normal * along;
            _aboveOffset = along - plane.Offset;
        }

        public TrackableId Id { get; }
        public PlaneEstimate? Plane { get; }
        public float Age { get; set; }

        public Pose CurrentPose() => Plane is null ? _pose
            : _pose with { Position = _inPlane + Plane.Normal * (Plane.Offset + _aboveOffset) };
    }
}
