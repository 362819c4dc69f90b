namespace Kestrel.Platform.AR;

/// <summary>
/// The device side of AR: what the phone senses. The AR components read it once per frame in
/// the tracking phase, after handing it the current requests. Poses are in session space.
/// </summary>
public interface IARProvider
{
    /// <summary>Answer of the availability check: Ready, NeedsInstall or Unsupported.</summary>
    ARSessionState Availability { get; }

    /// <summary>Installs the AR software when <see cref="Availability"/> is NeedsInstall; true when it worked.</summary>
    bool Install();

    /// <summary>Starts or pauses the session.</summary>
    void SetRunning(bool running);

    /// <summary>Forgets everything tracked and starts initializing again.</summary>
    void Reset();

    /// <summary>Advances the device by one frame with the current requests.</summary>
    void Update(ARRequests requests, double time, float deltaTime);

    /// <summary>Initializing or tracking while running; Ready when paused.</summary>
    ARSessionState SessionState { get; }

    TrackingMode CurrentTrackingMode { get; }
    bool MatchFrameRateEnabled { get; }

    /// <summary>The camera's pose in session space.</summary>
    Pose CameraPose { get; }

    CameraFacingDirection CurrentFacing { get; }

    /// <summary>True when a new camera frame arrived in the last update.</summary>
    bool TryGetCameraFrame(out ARCameraFrame frame);

    /// <summary>Face tracking capabilities, or null when the device has no face tracking.</summary>
    FaceTrackingCapabilities? FaceCapabilities { get; }

    int CurrentMaximumFaceCount { get; }
    int CurrentMaxNumberOfMovingImages { get; }
    PlaneDetectionMode CurrentPlaneDetectionMode { get; }

    IReadOnlyList<SensedImage> Images { get; }
    IReadOnlyList<SensedFace> Faces { get; }
    IReadOnlyList<SensedPlane> Planes { get; }
    IReadOnlyList<SensedPointCloud> PointClouds { get; }
    IReadOnlyList<SensedAnchor> Anchors { get; }

    /// <summary>Creates an anchor at a session-space pose; invalid id when refused.</summary>
    TrackableId AddAnchor(Pose pose);

    /// <summary>Creates an anchor attached to a plane, following it as it is refined.</summary>
    TrackableId AttachAnchor(TrackableId plane, Pose pose);

    bool RemoveAnchor(TrackableId anchor);
}
