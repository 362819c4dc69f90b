using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;
using System.Numerics;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

/// <summary>
/// A headless run with the simulated device installed and a scene holding the AR session,
/// the session origin with its camera and every tracking service, as an experience has them.
/// </summary>
internal sealed class SimRig : IDisposable
{
    public const string PrintName = "box-print";
    public static readonly Vector2 LibrarySize = new(0.2f, 0.2f);

    public SimRig(SimulationSettings? settings = null, PlaneDetectionMode planeMode = PlaneDetectionMode.Horizontal, bool faces = false)
    {
        Settings = settings ?? new SimulationSettings();
        Device = new SimulatedARDevice(Settings);
        var library = new ReferenceImageLibrary();
        library.images.Add(new ReferenceImage { name = "unused-first", size = new Vector2(0.5f, 0.5f) });
        library.images.Add(new ReferenceImage { name = PrintName, size = LibrarySize });
        if (string.IsNullOrEmpty(Settings.PrintImageName)) Settings.PrintImageName = PrintName;
        Rig = new ContentSceneRig(1.0 / 60.0, Device, mainSceneName: "AR", mainScene: _ =>
        {
            Session = new Node("AR Session").AddComponent<ARSession>();
            Session.stateChanged.AddListener(e => States.Add(e.state));
            var originNode = new Node("AR Session Origin");
            var cameraNode = new Node("AR Camera", originNode);
            cameraNode.AddComponent<Camera>();
            cameraNode.AddComponent<ARPoseDriver>();
            CameraManager = cameraNode.AddComponent<ARCameraManager>();
            originNode.AddComponent<ARSessionOrigin>();
            Planes = originNode.AddComponent<ARPlaneManager>();
            Planes.requestedDetectionMode = planeMode;
            Images = originNode.AddComponent<ARTrackedImageManager>();
            Images.referenceLibrary = library;
            PointClouds = originNode.AddComponent<ARPointCloudManager>();
            Anchors = originNode.AddComponent<ARAnchorManager>();
            if (faces) Faces = originNode.AddComponent<ARFaceManager>();
        });
        CameraManager.frameReceived.AddListener(f => Frames.Add(f));
    }

    public SimulationSettings Settings { get; }
    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public SimulatedARDevice Device { get; }
    public SimulatedPhone Phone => Device.Phone;
    public ARSession Session { get; private set; } = null!;
    public ARCameraManager CameraManager { get; private set; } = null!;
    public ARPlaneManager Planes { get; private set; } = null!;
    public ARTrackedImageManager Images { get; private set; } = null!;
    public ARPointCloudManager PointClouds { get; private set; } = null!;
    public ARAnchorManager Anchors { get; private set; } = null!;
    public ARFaceManager? Faces { get; private set; }
    public List<ARSessionState> States { get; } = new();
    public List<ARCameraFrame> Frames { get; } = new();

    public ARSessionState State => Session.state;
    public float Dt => (float)Host.FrameTime;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>
    /// Walks the phone on a circle around the box at a relaxed pace, always looking at its top,
    /// starting from wherever the walk last stopped.
    /// </summary>
    public void WalkAroundBox(double seconds, float radius = 1.2f, float height = 1.4f, float radiansPerSecond = 0.4f)
    {
        int frames = (int)Math.Ceiling(seconds / Host.FrameTime);
        var centre = RoomModel.StartLookTarget;
        for (int i = 0; i < frames; i++)
        {
            _walkAngle += radiansPerSecond * Dt;
            var p = new Vector3(RoomModel.BoxCenter.X - MathF.Sin(_walkAngle) * radius, height, RoomModel.BoxCenter.Z - MathF.Cos(_walkAngle) * radius);
            Phone.SetPose(p, Phone.Yaw, Phone.Pitch);
            Phone.LookAt(centre);
            Step();
        }
    }

    private float _walkAngle;

    /// <summary>Walks around the box until the session tracks; fails the test when it does not.</summary>
    public void BringToTracking()
    {
        Step();
        var limit = 0;
        while (State != ARSessionState.SessionTracking && limit++ < 40) WalkAroundBox(0.25);
        Assert.Equal(ARSessionState.SessionTracking, State);
    }

    /// <summary>Holds the phone where it is for a while.</summary>
    public void Hold(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Turns slowly on the spot, by a total angle, at a pace that keeps tracking.</summary>
    public void TurnSlowly(float yawDegrees, float pitchDegrees = 0f, float degreesPerSecond = 60f)
    {
        float total = MathF.Max(MathF.Abs(yawDegrees), MathF.Abs(pitchDegrees));
        int frames = Math.Max(1, (int)MathF.Ceiling(total / (degreesPerSecond * Dt)));
        for (int i = 0; i < frames; i++)
        {
            Phone.Turn(yawDegrees / frames, pitchDegrees / frames);
            Step();
        }
    }

    public ARPlane? FloorPlane() => Planes.trackables.Values.FirstOrDefault(p => p.IsAlive && p.alignment == PlaneAlignment.HorizontalUp && MathF.Abs(p.center.Y) < 0.02f);

    public void Dispose() => Rig.Dispose();
}
