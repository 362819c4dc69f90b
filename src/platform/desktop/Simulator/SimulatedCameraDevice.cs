using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// One camera of the simulated phone used as a plain device: while it runs, a camera of its own
/// renders the room and the simulated user from the phone's lens into a texture every frame.
/// The front one sees the user at arm's length, as a phone's selfie camera does. It never goes
/// through the AR session, so it can run beside the AR camera.
/// </summary>
public sealed class SimulatedCameraDevice : ICameraDevice
{
    private readonly SimulatedPhone _phone;
    private readonly float _fieldOfView;
    private readonly int _width, _height;
    private Node? _node;
    private RenderTexture? _target;
    private Action<Texture>? _onPicture;
    private Camera? _camera;
    private int _ticks;

    public SimulatedCameraDevice(SimulatedPhone phone, CameraFacingDirection facing, float fieldOfView, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(phone);
        if (facing == CameraFacingDirection.None) throw new ArgumentOutOfRangeException(nameof(facing));
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _phone = phone;
        Facing = facing;
        _fieldOfView = fieldOfView;
        (_width, _height) = (width, height);
    }

    public string Name => Facing == CameraFacingDirection.User ? "Simulated front camera" : "Simulated rear camera";
    public CameraFacingDirection Facing { get; }
    public bool IsRunning { get; private set; }
    public Texture? Picture { get; private set; }

    /// <summary>
    /// The lens draws every this many frames: a preview needs no full frame rate, and on software
    /// GL the room costs as much to draw small as large (its vertices, not its pixels).
    /// </summary>
    public const int FrameInterval = 3;

    /// <summary>Which layers the lens sees: the room and the user.</summary>
    public static int CullingMask => (1 << Layers.Room) | (1 << Layers.User);

    public void Start(Action<Texture> onPicture)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        _onPicture = onPicture;
        if (IsRunning) return;
        IsRunning = true;
        _ticks = 0;
        _target ??= new RenderTexture(_width, _height);
        if (!_node.Alive())
        {
            _node = new Node(Name);
            Engine.Current.Scenes.DontDestroyOnLoad(_node);
            _camera = _node.AddComponent<Camera>(c =>
            {
                c.fieldOfView = _fieldOfView;
                c.cullingMask = CullingMask;
                c.targetTexture = _target;
                c.clearColor = new Color(0.55f, 0.55f, 0.55f);
                // Before the screen's cameras: the picture is ready when the UI draws it.
                c.depth = -100f;
            });
            _node.AddComponent<CameraDeviceLens>(l => l.device = this);
        }
        _node!.SetActive(true);
        _camera!.Enabled = true;
        Follow();
    }

    public void Stop()
    {
        IsRunning = false;
        _onPicture = null;
        Picture = null;
        if (_node.Alive()) _node!.SetActive(false);
    }

    /// <summary>Puts the lens where the phone's camera is.</summary>
    internal void Follow()
    {
        var pose = Facing == CameraFacingDirection.User ? _phone.FrontCameraPose : _phone.CameraPose;
        _node?.SetWorldPose(pose.Position, pose.Rotation);
    }

    /// <summary>Each frame while running: follow the phone, draw every few frames, and once a frame was drawn hand out the picture.</summary>
    internal void Tick()
    {
        if (!IsRunning) return;
        Follow();
        int tick = _ticks++;
        // Update runs before this frame's render: the first tick draws, the second hands out the picture.
        _camera!.Enabled = tick % FrameInterval == 0;
        if (tick < 1 || _onPicture is not { } callback) return;
        _onPicture = null;
        Picture = _target;
        callback(_target!);
    }

    public override string ToString() => $"{Name} ({_width}×{_height})";
}

/// <summary>Drives a <see cref="SimulatedCameraDevice"/> from the frame loop.</summary>
internal sealed class CameraDeviceLens : Component
{
    [RuntimeState] public SimulatedCameraDevice? device;

    protected override void Update() => device?.Tick();
}
