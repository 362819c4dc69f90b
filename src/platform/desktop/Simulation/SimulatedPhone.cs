using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// The phone the user moves through the room: the rear camera's pose (yaw and pitch, no roll),
/// a velocity estimate the tracker judges motion by, a lens that can be covered, the camera
/// facing with its switching delay, and the user's head held at arm's length behind the phone
/// so the front camera sees it. World space; pitch is positive looking down.
/// </summary>
public sealed class SimulatedPhone
{
    private Vector3 _position;
    private float _yaw;
    private float _pitch;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private float _switchRemaining;
    private CameraFacingDirection _switchTarget;

    public SimulatedPhone(SimulationSettings? settings = null)
    {
        Settings = settings ?? new SimulationSettings();
        PlaceAt(RoomModel.StartCameraPosition, RoomModel.StartLookTarget);
    }

    public SimulationSettings Settings { get; }

    public Vector3 Position => _position;

    /// <summary>Heading in degrees about +y; 0 looks along +z.</summary>
    public float Yaw => _yaw;

    /// <summary>Degrees below the horizon (negative looks up).</summary>
    public float Pitch => _pitch;

    public Quaternion Rotation => MathX.Euler(_pitch, _yaw, 0f);

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);

    /// <summary>The rear camera in world space.</summary>
    public Pose CameraPose => new(_position, Rotation);

    /// <summary>The front camera: same place, looking back at the user.</summary>
    public Pose FrontCameraPose => new(_position, Quaternion.Normalize(Rotation * MathX.Euler(0f, 180f, 0f)));

    /// <summary>The camera in use: the front one while facing the user.</summary>
    public Pose ActiveCameraPose => Facing == CameraFacingDirection.User ? FrontCameraPose : CameraPose;

    /// <summary>Keeps the phone inside the room's walls, above the floor and below the ceiling.</summary>
    public bool ConfineToRoom { get; set; } = true;

    /// <summary>Something (a finger) is over the lens of the camera in use: its picture goes dark and tracking is lost.</summary>
    public bool LensCovered { get; set; }

    // --- the user ----------------------------------------------------------------------------------

    /// <summary>Whether the user is there for the front camera to see.</summary>
    public bool UserPresent { get; set; } = true;

    /// <summary>Extra offset of the head from its place at arm's length, in the phone's axes (leaning aside).</summary>
    public Vector3 HeadOffset { get; set; }

    public float HeadRadius => Settings.HeadRadius;

    /// <summary>The user's head: centre, forward looking at the phone. The renderer draws it; face tracking reports it.</summary>
    public Pose HeadPose
    {
        get
        {
            var rot = Rotation;
            var local = new Vector3(0f, Settings.HeadHeight, -Settings.HeadDistance) + HeadOffset;
            var head = _position + Vector3.Transform(local, rot);
            var toPhone = _position - head;
            var up = Vector3.Transform(MathX.Up, rot);
            return new Pose(head, MathX.LookRotation(toPhone, up));
        }
    }

    // --- camera facing ---------------------------------------------------------------------------

    /// <summary>The camera delivering pictures; during a switch, the one being left.</summary>
    public CameraFacingDirection Facing { get; private set; } = CameraFacingDirection.World;

    public bool IsSwitchingCamera => _switchRemaining > 0f;

    /// <summary>The camera a running switch ends on.</summary>
    public CameraFacingDirection SwitchingTo => IsSwitchingCamera ? _switchTarget : Facing;

    /// <summary>Starts switching to the other camera; it delivers pictures once the switch is over.</summary>
    public void RequestFacing(CameraFacingDirection facing)
    {
        if (facing == CameraFacingDirection.None || facing == SwitchingTo) return;
        if (IsSwitchingCamera && facing == Facing)
        {
            // Switching back before the other camera opened: still a pause, counted afresh.
            _switchTarget = facing;
            _switchRemaining = Settings.CameraSwitchSeconds;
            return;
        }
        _switchTarget = facing;
        _switchRemaining = Settings.CameraSwitchSeconds;
        if (_switchRemaining <= 0f) Facing = facing;
    }

    /// <summary>Opens the given camera at once (when the camera starts, nothing to switch from).</summary>
    public void SetFacing(CameraFacingDirection facing)
    {
        if (facing == CameraFacingDirection.None) return;
        Facing = facing;
        _switchRemaining = 0f;
    }

    // --- motion estimate ---------------------------------------------------------------------------

    /// <summary>Smoothed velocity of the phone in metres per second.</summary>
    public Vector3 LinearVelocity { get; private set; }

    public float LinearSpeed => LinearVelocity.Length();

    /// <summary>Smoothed turning speed in degrees per second.</summary>
    public float AngularSpeed { get; private set; }

    /// <summary>Advances the camera switch and the velocity estimate by one frame.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        if (_switchRemaining > 0f)
        {
            _switchRemaining -= deltaTime;
            if (_switchRemaining <= 0f)
            {
                _switchRemaining = 0f;
                Facing = _switchTarget;
            }
        }
        var rot = Rotation;
        var velocity = (_position - _lastPosition) / deltaTime;
        float turn = MathX.Angle(_lastRotation, rot) / deltaTime;
        float tau = Settings.VelocitySmoothingSeconds;
        float k = tau <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / tau);
        LinearVelocity += (velocity - LinearVelocity) * k;
        AngularSpeed += (turn - AngularSpeed) * k;
        _lastPosition = _position;
        _lastRotation = rot;
    }

    /// <summary>Forgets past motion: the phone counts as resting where it is.</summary>
    public void ResetMotion()
    {
        _lastPosition = _position;
        _lastRotation = Rotation;
        LinearVelocity = Vector3.Zero;
        AngularSpeed = 0f;
    }

    // --- movement ----------------------------------------------------------------------------------

    /// <summary>
    /// Walks for one frame: <paramref name="right"/> and <paramref name="forward"/> (−1…1) move
    /// horizontally relative to the heading, <paramref name="up"/> vertically, at the set speeds.
    /// </summary>
    public void Move(float right, float forward, float up, float deltaTime, bool fast = false)
    {
        float speed = Settings.MoveSpeed * (fast ? Settings.FastMoveMultiplier : 1f) * deltaTime;
        var heading = MathX.Euler(0f, _yaw, 0f);
        var horizontal = Vector3.Transform(new Vector3(Math.Clamp(right, -1f, 1f), 0f, Math.Clamp(forward, -1f, 1f)), heading) * speed;
        var vertical = new Vector3(0f, Math.Clamp(up, -1f, 1f) * Settings.VerticalSpeed * (fast ? Settings.FastMoveMultiplier : 1f) * deltaTime, 0f);
        SetPosition(_position + horizontal + vertical);
    }

    /// <summary>Moves along the view direction (mouse wheel).</summary>
    public void MoveAlongView(float metres) => SetPosition(_position + Forward * metres);

    /// <summary>Moves in the camera's own axes (x right, y up, z forward).</summary>
    public void MoveLocal(Vector3 metres) => SetPosition(_position + Vector3.Transform(metres, Rotation));

    /// <summary>Turns by the given angles (mouse look); positive pitch looks down.</summary>
    public void Turn(float yawDegrees, float pitchDegrees) => SetAngles(_yaw + yawDegrees, _pitch + pitchDegrees);

    /// <summary>Turns for one frame at the set turning speed; inputs −1…1.</summary>
    public void TurnAtSpeed(float yawInput, float pitchInput, float deltaTime) =>
        Turn(Math.Clamp(yawInput, -1f, 1f) * Settings.TurnSpeed * deltaTime, Math.Clamp(pitchInput, -1f, 1f) * Settings.TurnSpeed * deltaTime);

    /// <summary>Moves the phone to a pose as motion: the tracker sees the speed of the jump.</summary>
    public void SetPose(Vector3 position, float yaw, float pitch)
    {
        SetPosition(position);
        SetAngles(yaw, pitch);
    }

    /// <summary>Turns the phone to look at a point.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - _position;
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector3.Normalize(d);
        SetAngles(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * MathX.Rad2Deg);
    }

    /// <summary>Puts the phone at a pose without it counting as motion (placing it, not moving it).</summary>
    public void Teleport(Vector3 position, float yaw, float pitch)
    {
        SetPose(position, yaw, pitch);
        ResetMotion();
    }

    /// <summary>Puts the phone at a point looking at another, without it counting as motion.</summary>
    public void PlaceAt(Vector3 position, Vector3 lookTarget)
    {
        SetPosition(position);
        LookAt(lookTarget);
        ResetMotion();
    }

    private void SetAngles(float yaw, float pitch)
    {
        _yaw = MathX.DeltaAngle(0f, yaw);
        _pitch = Math.Clamp(pitch, -Settings.MaxPitch, Settings.MaxPitch);
    }

    private void SetPosition(Vector3 p)
    {
        if (ConfineToRoom)
        {
            var m = new Vector3(Settings.RoomMargin);
            p = Vector3.Clamp(p, RoomModel.InteriorMin + m, RoomModel.InteriorMax - m);
        }
        _position = p;
    }
}
