using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Animation;

namespace Kestrel.Carving.Content.Animation;

/// <summary>
/// Content of the pumpkin's animation: the animator that plays the spawn out of the box and the
/// <see cref="PumpkinAnimator"/> with the rise into mid-air.
/// </summary>
public static class PumpkinAnimationContent
{
    public const string ControllerName = "Pumpkin Animator";
    /// <summary>Where the animator rests: no clip, so nothing moves the pumpkin outside the spawn.</summary>
    public const string IdleStateName = "Idle";
    public const string SpawnStateName = "ImageSpawn";

    /// <summary>
    /// The rise lifts the pumpkin this far above the box, in metres: clear of the box, and low
    /// enough to stay in the middle of a phone that was aimed at the box, above the capture controls.
    /// </summary>
    public const float RisePositionOffset = 0.2f;
    /// <summary>The pumpkin grows by half while it rises, to read well in mid-air.</summary>
    public const float RiseScaleFactor = 1.5f;
    /// <summary>Mid-air scale before any rise has set it.</summary>
    public static readonly Vector3 TargetMidAirScale = new(RiseScaleFactor);

    /// <summary>
    /// Adds the animator (spawn clip on <paramref name="pumpkinSetup"/> itself) and the pumpkin
    /// animator to the pumpkin setup node. Call before the node first becomes active.
    /// </summary>
    public static PumpkinAnimator Attach(Node pumpkinSetup, float restHeight = 0f)
    {
        var controller = BuildController(restHeight);
        pumpkinSetup.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        return pumpkinSetup.AddComponent<PumpkinAnimator>(p =>
        {
            p.imageAnchoringSpawnAnimStateName = SpawnStateName;
            p.risePositionOffset = RisePositionOffset;
            p.riseScaleFactor = RiseScaleFactor;
            p.riseAnimationSpeedCurve = BuildRiseSpeedCurve();
            p.targetMidAirScale = TargetMidAirScale;
        });
    }

    /// <summary>Idle by default; the spawn plays on request and returns to idle once its clip is over.</summary>
    public static AnimatorController BuildController(float restHeight = 0f)
    {
        var controller = new AnimatorController(ControllerName) { defaultState = IdleStateName };
        controller.AddState(IdleStateName);
        var spawn = controller.AddState(SpawnStateName, PumpkinSpawnClip.Build(restHeight));
        var back = spawn.AddTransition(IdleStateName);
        back.hasExitTime = true;
        back.exitTime = 1f;
        return controller;
    }

    /// <summary>
    /// Rise speed in metres per second over the fraction risen: a gentle lift-off, a brisk middle
    /// and a soft arrival. It stays well above zero everywhere, so the rise always arrives.
    /// </summary>
    public static AnimationCurve BuildRiseSpeedCurve() => AnimationCurve.Smooth(
        (0f, 0.1f), (0.25f, 0.34f), (0.6f, 0.38f), (0.85f, 0.2f), (1f, 0.08f));
}
