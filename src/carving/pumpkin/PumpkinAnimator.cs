using System.Collections;
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Moves the pumpkin setup node at the flow's moments: the spawn on the box (an animator state
/// whose clip ends with an event calling <see cref="ImageSpawnAnimationEnd"/>), the rise into
/// mid-air driven by a speed curve, and the instant set-ups on the face and in mid-air.
/// </summary>
public sealed class PumpkinAnimator : Component
{
    /// <summary>The animator state that plays the spawn on the box.</summary>
    public string imageAnchoringSpawnAnimStateName = "";

    [RuntimeState] public Animator? animator;
    [RuntimeState] public Node? arCamera;

    public CallbackList OnSpawnAnimationEnd = new();
    public CallbackList OnRiseAnimationEnd = new();

    /// <summary>How far the rise lifts the pumpkin, in metres, straight up.</summary>
    public float risePositionOffset = 0.3f;

    /// <summary>Factor applied to the pumpkin's local scale by the rise.</summary>
    public float riseScaleFactor = 1f;

    /// <summary>Rise speed in metres per second against the fraction of the rise covered (0…1); must stay positive.</summary>
    public AnimationCurve riseAnimationSpeedCurve = AnimationCurve.Constant(0f, 1f, 0.3f);

    [RuntimeState] public Node? pumpkinSetupTransform;

    /// <summary>Local scale for mid-air placement; each rise overwrites it with the risen scale.</summary>
    public Vector3 targetMidAirScale = Vector3.One;

    [RuntimeState] public Dictionary<AnchorType, Action> anchorTypeSpawnAnimationMap = new();

    /// <summary>Local scale and rotation of the pumpkin on the face node.</summary>
    public static readonly Vector3 FaceScale = new(3f, 3f, 3f);
    public static readonly Vector3 FaceEuler = new(0f, 90f, 0f);

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        arCamera = CarvingSceneAccess.ARCamera(this)?.Node;
        pumpkinSetupTransform = Node;
        anchorTypeSpawnAnimationMap = new Dictionary<AnchorType, Action>
        {
            [AnchorType.Image] = PlayImageSpawn,
            [AnchorType.MidAir] = SetUpMidAir,
            [AnchorType.Face] = SetUpFace,
        };
    }

    /// <summary>Runs the spawn or set-up for an anchor type; None does nothing.</summary>
    public void PlayAnchoringSpawnAnimation(AnchorType anchorType)
    {
        if (anchorTypeSpawnAnimationMap.TryGetValue(anchorType, out var play)) play();
    }

    /// <summary>Switches the animation player on (spawn state) or off.</summary>
    public void SetActiveAnimator(bool isActive)
    {
        if (animator is not null && animator.IsAlive) animator.Enabled = isActive;
    }

    /// <summary>Starts the rise into mid-air.</summary>
    public FrameTask PlayRiseAnimation() => StartTask(RaisePumpkin());

    /// <summary>Called by the event at the end of the spawn clip.</summary>
    public void ImageSpawnAnimationEnd() => StartTask(SignalSpawnEndAtEndOfFrame());

    private IEnumerator SignalSpawnEndAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        OnSpawnAnimationEnd.Invoke();
    }

    private void PlayImageSpawn()
    {
        if (animator is null || !animator.IsAlive) return;
        // Playing the state from its start replaces whatever the player was doing.
        animator.Play(imageAnchoringSpawnAnimStateName, 0, 0f);
    }

    private void SetUpFace()
    {
        var node = Setup();
        node.LocalScale = FaceScale;
        node.LocalRotation = MathX.Euler(FaceEuler);
    }

    private void SetUpMidAir()
    {
        var node = Setup();
        var position = node.Position;
        var camera = CameraNode();
        if (camera is not null)
        {
            var towards = new Vector3(camera.Position.X, position.Y, camera.Position.Z) - position;
            // Turned about the vertical axis only, so that the carved side (the pumpkin's +x) faces the camera.
            node.Rotation = MathX.LookRotation(towards, MathX.Up) * MathX.Euler(0f, -90f, 0f);
        }
        node.LocalScale = targetMidAirScale;
    }

    /// <summary>The rise: up by the offset, upright with the same heading, scaled by the factor, at the curve's speeds.</summary>
    public IEnumerator RaisePumpkin()
    {
        var node = Setup();
        var p0 = node.Position;
        var p1 = p0 + new Vector3(0f, risePositionOffset, 0f);
        float total = Vector3.Distance(p0, p1);
        var r0 = node.Rotation;
        var r1 = MathX.Euler(0f, MathX.ToEuler(r0).Y, 0f);
        var s0 = node.LocalScale;
        targetMidAirScale = s0 * riseScaleFactor;
        float fraction = 0f, covered = 0f;
        while (true)
        {
            float speed = riseAnimationSpeedCurve.Evaluate(fraction);
            covered += speed * Engine.Current.Clock.DeltaTime;
            fraction = total > 0f ? covered / total : covered > 0f ? 1f : 0f;
            float t = MathX.Clamp01(fraction);
            node.Position = Vector3.Lerp(p0, p1, t);
            node.Rotation = Quaternion.Normalize(Quaternion.Lerp(r0, r1, t));
            node.LocalScale = Vector3.Lerp(s0, targetMidAirScale, t);
            yield return null;
            if (fraction >= 1f) break;
        }
        node.Position = p1;
        node.Rotation = r1;
        node.LocalScale = targetMidAirScale;
        OnRiseAnimationEnd.Invoke();
    }

    private Node Setup() => pumpkinSetupTransform is { IsAlive: true } n ? n : pumpkinSetupTransform = Node;

    private Node? CameraNode() => arCamera = CarvingSceneAccess.Live(arCamera) ?? CarvingSceneAccess.ARCamera(this)?.Node;
}
