using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>
/// Animator states switch at once; this blends the bones from where they stood over a short time
/// whenever the state changes, so a bark that interrupts a wag does not snap the tail.
/// It runs after the animation and before the head controller (it comes first on the model node).
/// </summary>
public sealed class DogPoseSmoother : Component
{
    public Animator? animator;
    public Node[] bones = [];
    public Node? hips;
    public float blendTime = 0.25f;

    [RuntimeState] private Quaternion[] _last = [];
    [RuntimeState] private Quaternion[] _from = [];
    [RuntimeState] private Vector3 _lastHips, _fromHips;
    [RuntimeState] private string? _state;
    [RuntimeState] private float _blend = -1f;
    [RuntimeState] private bool _hasLast;

    protected override void Awake()
    {
        _last = new Quaternion[bones.Length];
        _from = new Quaternion[bones.Length];
    }

    protected override void OnEnable() => _hasLast = false;

    protected override void LateUpdate()
    {
        if (animator is null || !animator.isInitialized) return;
        string state = animator.GetCurrentAnimatorStateInfo(0).name;
        if (_hasLast && state != _state && blendTime > 0f)
        {
            Array.Copy(_last, _from, _last.Length);
            _fromHips = _lastHips;
            _blend = 0f;
        }
        _state = state;
        if (_blend >= 0f)
        {
            _blend += Clock.DeltaTime / blendTime;
            if (_blend >= 1f) _blend = -1f;
            else
            {
                float keep = 1f - Smooth(_blend);
                for (int i = 0; i < bones.Length; i++)
                    bones[i].LocalRotation = Quaternion.Slerp(bones[i].LocalRotation, _from[i], keep);
                if (hips is not null) hips.LocalPosition = Vector3.Lerp(hips.LocalPosition, _fromHips, keep);
            }
        }
        for (int i = 0; i < bones.Length; i++) _last[i] = bones[i].LocalRotation;
        if (hips is not null) _lastHips = hips.LocalPosition;
        _hasLast = true;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
