using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs;

/// <summary>
/// Turns the dog's neck towards the camera (or the mode's look-at target) while the animator is
/// in a state that allows it and the target lies inside a cone round the neck's rest direction;
/// blends in when following starts and back to the animation when it stops.
/// </summary>
public sealed class DogHeadController : Component
{
    public const float lookAtSpeed = 6.0f;
    public const float lookAwaySpeed = 7.0f;
    /// <summary>Below this angle (degrees) the neck counts as back on the animation.</summary>
    public const float AlignedAngle = 0.01f;

    public Node? neck;
    /// <summary>Pointed at the target each frame; its first child holds the neck rotation for that direction.</summary>
    public Node? virtualDogLookDirection;
    /// <summary>Its forward direction is the axis of the cone the head may turn within.</summary>
    public Node? neckPrecessionAxis;
    public bool headTrackingEnabled;
    public float maxLookAtAngle = 60f;
    /// <summary>Added to the cone while following, so the head does not flicker at its edge.</summary>
    public float lookingAngleMaxModification = 5f;

    [RuntimeState] public Quaternion temp_rot = Quaternion.Identity;
    [RuntimeState] public bool isAligned = true;
    [RuntimeState] public Camera? cam;
    public Node? lookAtTarget;

    public bool HeadTrackingEnabled
    {
        get => headTrackingEnabled;
        set => headTrackingEnabled = value;
    }

    protected override void Awake()
    {
        cam = Camera.main;
        if (lookAtTarget is null && cam is not null) lookAtTarget = cam.Node;
        if (neck is not null) temp_rot = neck.Rotation;
    }

    protected override void LateUpdate()
    {
        if (neck is null) return;
        if (headTrackingEnabled && CanMoveHead())
        {
            SmoothLookAtCamera();
            isAligned = false;
        }
        else if (!isAligned)
        {
            SmoothAlignWithAnimation();
        }
        temp_rot = neck.Rotation;
    }

    /// <summary>The target lies inside the cone: 60° to start following, 65° to keep following.</summary>
    public bool CanMoveHead()
    {
        if (neck is null || neckPrecessionAxis is null || !IsLive(lookAtTarget)) return false;
        float limit = maxLookAtAngle + (isAligned ? 0f : lookingAngleMaxModification);
        var toTarget = lookAtTarget!.Position - neck.Position;
        return MathX.Angle(toTarget, neckPrecessionAxis.Forward) < limit;
    }

    public void SmoothLookAtCamera()
    {
        if (neck is null || virtualDogLookDirection is null || !IsLive(lookAtTarget)) return;
        virtualDogLookDirection.LookAt(lookAtTarget!.Position);
        var goal = virtualDogLookDirection.ChildCount > 0 ? virtualDogLookDirection.GetChild(0).Rotation : virtualDogLookDirection.Rotation;
        neck.Rotation = MathX.Slerp(temp_rot, goal, Clock.DeltaTime * lookAtSpeed);
    }

    public void SmoothAlignWithAnimation()
    {
        if (neck is null) return;
        // The neck's rotation as it stands now is what the animation posed this frame.
        var animated = neck.Rotation;
        var result = MathX.Slerp(temp_rot, animated, Clock.DeltaTime * lookAwaySpeed);
        neck.Rotation = result;
        if (MathX.Angle(temp_rot, result) < AlignedAngle) isAligned = true;
    }

    private static bool IsLive(Node? node) => node is not null && node.IsAlive;
}
