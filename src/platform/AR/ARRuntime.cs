namespace Kestrel.Platform.AR;

/// <summary>
/// Connects the AR components of a run to the device. Each frame, in the tracking phase, it
/// hands the device the current requests, advances it, and lets the session, the camera and
/// every manager read what it sensed.
/// </summary>
public sealed class ARRuntime
{
    private readonly Engine _engine;
    private readonly ARRequests _requests = new();
    internal readonly List<ARSession> sessions = new();
    internal readonly List<ARCameraManager> cameraManagers = new();
    internal readonly List<ARPoseDriver> poseDrivers = new();
    internal readonly List<IARManager> managers = new();

    private ARRuntime(Engine engine, IARProvider? provider)
    {
        _engine = engine;
        Provider = provider;
        engine.AddSystem(FramePhase.Tracking, Step);
    }

    /// <summary>The device; null where the platform has no AR (the session reports unsupported).</summary>
    public IARProvider? Provider { get; private set; }

    /// <summary>The runtime of the engine, created without a device when the host installed none.</summary>
    public static ARRuntime For(Engine engine)
    {
        return engine.Subsystem(static e => new ARRuntime(e, null));
    }

    public static ARRuntime Current => For(Engine.Current);

    /// <summary>Connects a device to the engine's AR components.</summary>
    public static ARRuntime Install(Engine engine, IARProvider provider)
    {
        var rt = For(engine);
        rt.Provider = provider;
        return rt;
    }

    public ARSession? Session => sessions.Count > 0 ? sessions[0] : null;

    internal ARRequests Requests => _requests;

    private void Step()
    {
        var session = Session;
        session?.BeforeDeviceUpdate();
        BuildRequests(session);
        if (Provider is not null && session is not null && session.IsRunning)
            Provider.Update(_requests, _engine.Clock.RealTimeAsDouble, _engine.Clock.UnscaledDeltaTime);
        session?.AfterDeviceUpdate();
        bool running = Provider is not null && session is not null && session.IsRunning;
        if (!running) return;
        foreach (var d in poseDrivers.ToArray()) d.Apply(Provider!);
        foreach (var c in cameraManagers.ToArray()) c.ReadFrame(Provider!);
        foreach (var m in managers.ToArray()) m.Sync(Provider!);
    }

    private void BuildRequests(ARSession? session)
    {
        var r = _requests;
        r.SessionEnabled = session is not null && session.IsActiveAndEnabled;
        if (session is not null)
        {
            r.TrackingMode = session.requestedTrackingMode;
            r.MatchFrameRate = session.matchFrameRateRequested;
        }
        r.CameraEnabled = false;
        foreach (var c in cameraManagers)
        {
            if (!c.IsActiveAndEnabled) continue;
            r.CameraEnabled = true;
            r.Facing = c.requestedFacingDirection;
            break;
        }
        r.ImageTracking = r.FaceTracking = r.PlaneDetection = r.PointClouds = r.Anchors = false;
        foreach (var m in managers) m.Request(r);
    }
}
