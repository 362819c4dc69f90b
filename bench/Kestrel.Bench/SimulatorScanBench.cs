using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Bench;

/// <summary>
/// The simulated tracker's hot path: one scan of the room (a grid of ray casts into the
/// feature-point map), and one device frame that includes a scan. Target: a scan within 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SimulatorScanBench
{
    private RoomModel _room = null!;
    private SimulationSettings _settings = null!;
    private RoomScanner _scanner = null!;
    private FeaturePointMap _steadyMap = null!;
    private FeaturePointMap _growingMap = null!;
    private PinholeCamera _startCamera;
    private float _yaw;
    private SimulatedARDevice _device = null!;
    private ARRequests _requests = null!;
    private double _time;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _room = RoomModel.CreateDefault();
        _settings = new SimulationSettings();
        _scanner = new RoomScanner(_room, _settings);
        var phone = new SimulatedPhone(_settings);
        _startCamera = new PinholeCamera(phone.CameraPose, _settings.CameraFieldOfView, _settings.CameraPixelWidth, _settings.CameraPixelHeight);
        _steadyMap = new FeaturePointMap(_settings.VoxelSize, _settings.MaxFeaturePoints);
        for (int i = 0; i < 20; i++) _scanner.Scan(_startCamera, _steadyMap);
        _growingMap = new FeaturePointMap(_settings.VoxelSize, _settings.MaxFeaturePoints);

        var deviceSettings = new SimulationSettings { ScanMinInterval = 0f, RescanMinTurn = 1f };
        _device = new SimulatedARDevice(deviceSettings);
        _device.SetRunning(true);
        var library = new ReferenceImageLibrary();
        library.images.Add(new ReferenceImage { name = "print", size = RoomModel.PrintSize });
        _requests = new ARRequests
        {
            SessionEnabled = true, ImageTracking = true, ImageLibrary = library, PlaneDetection = true,
            PlaneDetectionMode = PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical, PointClouds = true, Anchors = true,
        };
    }

    /// <summary>A scan of a view already seen: every hit's voxel is known.</summary>
    [Benchmark(Baseline = true)]
    public int ScanKnownView() => _scanner.Scan(_startCamera, _steadyMap);

    /// <summary>A scan while turning on the spot, so new voxels keep being added.</summary>
    [Benchmark]
    public int ScanWhileTurning()
    {
        _yaw = (_yaw + 7f) % 360f;
        if (_growingMap.Count >= _growingMap.Capacity) _growingMap.Clear();
        var pose = new Pose(_startCamera.Pose.Position, MathX.Euler(20f, _yaw, 0f));
        var camera = new PinholeCamera(pose, _settings.CameraFieldOfView, _settings.CameraPixelWidth, _settings.CameraPixelHeight);
        return _scanner.Scan(camera, _growingMap);
    }

    /// <summary>A whole device frame with every service on and a scan in it (planes, image, point cloud refresh).</summary>
    [Benchmark]
    public int DeviceFrameWithScan()
    {
        // Sway sideways while turning, so the session tracks and planes are refined too.
        _frame++;
        _device.Phone.Move(_frame % 120 < 60 ? 0.3f : -0.3f, 0f, 0f, 1f / 60f);
        _device.Phone.Turn(1.5f, 0f);
        _time += 1.0 / 60.0;
        _device.Update(_requests, _time, 1f / 60f);
        return _device.PointClouds.Count;
    }
}
