/*
 * Holds a target position and rotation for its node and passes them to MotionDriver.Step every
 * frame. MoveTo and LookAt only record a target and raise its flag, which Step receives by
 * reference. SetPosition and SetRotation go to MotionDriver directly and leave targets and flags
 * alone.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>The moving, turning and placing of the two transform listeners, as a plain component for direct bindings.</summary>
public class TransformFunctions : Component
{
    public Vector3 targetPos = Vector3.Zero;
    public Quaternion targetRot = Quaternion.Identity;
    public float _closeEnough = 0.0001f;
    public bool _canMove;
    public bool _canLook;
    public float speed = 1f;
    public float speed_dps = 1f;

    public void MoveTo(Vector3Var? target)
    {
        if (target is null) return;
        targetPos = target.Value;
        _canMove = true;
    }

    /// <summary>
    /// The variable holds Euler angles, not a point to face; null keeps the present target.
    /// </summary>
    public void LookAt(Vector3Var? target)
    {
        if (target is null) return;
        targetRot = MathX.Euler(target.Value);
        _canLook = true;
    }

    public void SetPosition(Vector3Var? pos) => MotionDriver.SetPosition(Node, pos);

    public void SetRotation(Vector3Var? rot) => MotionDriver.SetRotation(Node, rot);

    protected override void Update() =>
        MotionDriver.Step(Node, targetPos, targetRot, _closeEnough, speed, speed_dps, ref _canMove, ref _canLook);
}
