/*
 * Checks PumpkinAnimator's spawn, rise and instant set-ups on a rig that is stepped frame by
 * frame. Setup attaches the animation content to a pumpkin node and lets a test tune the animator
 * while the rig is being built. A test then starts an animation, steps frames and compares the
 * node's pose, scale and end signals with the expected motion. The image spawn needs an animation
 * player and the rise follows a speed curve, while the face and mid-air set-ups act within the
 * call; a rise also stores the scale that a later mid-air set-up applies.
 */
using System.Numerics;
using Kestrel.Carving.Content.Animation;
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Tests.Tracking;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Carving.Tests.Animation;

public class PumpkinAnimatorTests
{
    /// <summary>
    /// The callback fills in pumpkin and animator while the rig is constructed, so both are set by
    /// the time of the return. Tuning happens in there as well, before any frame the test steps.
    /// The caller owns the rig and must dispose it.
    /// </summary>
    private static (CarvingRig rig, Node pumpkin, PumpkinAnimator animator) Setup(Action<PumpkinAnimator>? tune = null)
    {
        Node pumpkin = null!;
        PumpkinAnimator animator = null!;
        var rig = new CarvingRig(root =>
        {
            pumpkin = new Node("Pumpkin Setup", root);
            animator = PumpkinAnimationContent.Attach(pumpkin);
            tune?.Invoke(animator);
        });
        return (rig, pumpkin, animator);
    }

    [Fact]
    public void The_spawn_grows_out_of_the_box_with_an_overshoot_and_signals_its_end_at_the_end_of_that_frame()
    {
        var (rig, pumpkin, animator) = Setup();
        using var _ = rig;
        var log = new SignalLog();
        animator.OnSpawnAnimationEnd.AddListener(log.For("spawn end"));
        rig.Host.StepFrames(10);
        Assert.Equal(Vector3.One, pumpkin.LocalScale); // idle: nothing plays by itself
        Assert.Empty(log.Entries);

        animator.SetActiveAnimator(true);
        animator.PlayAnchoringSpawnAnimation(AnchorType.Image);
        rig.Host.Step();
        Assert.True(pumpkin.LocalScale.Y < 0.1f && pumpkin.LocalPosition.Y < 0f, "starts small inside the box");
        float tallest = 0f, tilt = 0f;
        // Starts at 1 because the step above already played a frame. The limit of 200 ends the
        // loop if the signal never comes, and the log check then fails instead of the test
        // hanging.
        int frames = 1;
        while (log.Entries.Count == 0 && frames < 200)
        {
            rig.Host.Step();
            frames++;
            tallest = MathF.Max(tallest, pumpkin.LocalScale.Y);
            tilt = MathF.Max(tilt, MathX.Angle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, pumpkin.LocalRotation)));
        }
        Assert.Equal(["spawn end"], log.Entries);
        Assert.Equal([FramePhase.EndOfFrame], log.Phases);
        // The signal may come up to two frames of 1/60 s after the clip's length, but not before
        // it.
        Assert.InRange(frames * (float)rig.Host.FrameTime, PumpkinSpawnClip.Length, PumpkinSpawnClip.Length + 2f / 60f);
        Assert.True(tallest > 1.1f, $"overshoot {tallest}");
        Assert.True(tilt > 4f, $"wobble {tilt}");
        // It settles at the rest pose under its anchor.
        Assert.True(Vector3.Distance(Vector3.One, pumpkin.LocalScale) < 1e-3f);
        Assert.True(pumpkin.LocalPosition.Length() < 1e-3f);
        // Upright, turned so its carved side (+x) faces the print's near edge.
        Assert.True(MathX.Angle(MathX.Euler(0f, PumpkinSpawnClip.FacingYaw, 0f), pumpkin.LocalRotation) < 0.1f);

        // Half a second or so of further frames shows that the finished spawn does not signal
        // again.
        rig.Host.StepFrames(30);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void An_unknown_spawn_state_plays_nothing_and_never_signals_the_end()
    {
        var (rig, _, animator) = Setup(a => a.imageAnchoringSpawnAnimStateName = "NoSuchState");
        using var _ = rig;
        int ends = 0;
        animator.OnSpawnAnimationEnd.AddListener(() => ends++);
        animator.PlayAnchoringSpawnAnimation(AnchorType.Image);
        animator.PlayAnchoringSpawnAnimation(AnchorType.None);
        rig.Host.StepSeconds(3);
        Assert.Equal(0, ends);
        Assert.Contains(rig.Host.LogSink.Errors, l => l.Contains("NoSuchState"));
    }

    [Fact]
    public void The_rise_speed_curve_is_positive_over_its_whole_range()
    {
        var curve = PumpkinAnimationContent.BuildRiseSpeedCurve();
        // The rise reads its speed by the fraction covered, so a speed of zero at some fraction
        // would hold the pumpkin there and the end would not be reached. The loop samples 1001
        // points, 0.001 apart.
        for (int i = 0; i <= 1000; i++) Assert.True(curve.Evaluate(i / 1000f) > 0.05f, $"at {i / 1000f}");
    }

    [Fact]
    public void The_rise_lifts_a_tilted_pumpkin_upright_with_its_heading_and_scale_and_the_next_mid_air_set_up_uses_the_risen_scale()
    {
        var (rig, pumpkin, animator) = Setup(a => a.riseScaleFactor = 1.5f);
        using var _ = rig;
        var start = new Vector3(0.2f, 0.3f, 1.1f);
        pumpkin.LocalPosition = start;
        pumpkin.LocalRotation = MathX.Euler(20f, 70f, -15f);
        pumpkin.LocalScale = new Vector3(2f);
        // Taken before the rise changes the rotation. Only this turn about the vertical should
        // survive; the tilts of 20 and -15 degrees should be gone at the end.
        float heading = MathX.ToEuler(pumpkin.Rotation).Y;
        int ends = 0;
        animator.OnRiseAnimationEnd.AddListener(() => ends++);

        animator.PlayRiseAnimation();
        float lastHeight = pumpkin.Position.Y;
        Assert.True(lastHeight > start.Y); // the first step runs at once
        // The height is checked inside the condition, so it is tested as the rise goes on and not
        // just at its end; 1e-6 allows for rounding.
        Assert.True(rig.Host.StepUntil(() =>
        {
            Assert.True(pumpkin.Position.Y >= lastHeight - 1e-6f);
            lastHeight = pumpkin.Position.Y;
            return ends > 0;
        }, 5));
        Assert.Equal(1, ends);
        Assert.True(Vector3.Distance(start + new Vector3(0, PumpkinAnimationContent.RisePositionOffset, 0), pumpkin.Position) < 1e-5f);
        Assert.True(MathX.Angle(MathX.Euler(0f, heading, 0f), pumpkin.Rotation) < 0.01f);
        Assert.True(MathX.Angle(MathX.Up, pumpkin.Up) < 0.01f);
        // The starting scale of 2 times the factor of 1.5 gives 3, and the same value replaces the
        // animator's mid-air target.
        Assert.Equal(new Vector3(3f), pumpkin.LocalScale);
        Assert.Equal(new Vector3(3f), animator.targetMidAirScale);

        // Resetting the scale to 1 means that the 3 seen after the mid-air set-up can only come
        // from the stored target.
        pumpkin.LocalScale = Vector3.One;
        animator.PlayAnchoringSpawnAnimation(AnchorType.MidAir);
        Assert.Equal(new Vector3(3f), pumpkin.LocalScale);
        rig.Host.StepFrames(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_rise_keeps_to_its_speed_curve()
    {
        // Speed grows linearly with the fraction covered, 0.3 m/s at the start to 0.9 m/s at the end, over
        // 0.3 m: df/dt = 1 + 2f, so f(t) = (e^(2t) − 1) / 2 and the top is reached at t = ln(3) / 2 ≈ 0.549 s.
        var (rig, pumpkin, animator) = Setup(a =>
        {
            a.risePositionOffset = 0.3f;
            a.riseAnimationSpeedCurve = AnimationCurve.Linear(0f, 0.3f, 1f, 0.9f);
        });
        using var _ = rig;
        // Short frames keep the stepping error small: even at 0.9 m/s one frame covers 0.9 / 240 =
        // 0.00375 m, well inside the centimetre allowed below.
        rig.Host.FrameTime = 1.0 / 240.0;
        pumpkin.LocalPosition = new Vector3(0, 0.5f, 1);
        float? endedAt = null;
        animator.OnRiseAnimationEnd.AddListener(() => endedAt = rig.Host.Engine.Clock.Time);
        float start = rig.Host.Engine.Clock.Time;
        animator.PlayRiseAnimation();

        rig.Host.StepSeconds(0.25);
        // Measured on the clock because the steps are whole frames. At t = 0.25 the fraction is
        // (e^0.5 - 1) / 2 = 0.324, which puts the pumpkin at about 0.5 + 0.3 * 0.324 = 0.597 m.
        float t = rig.Host.Engine.Clock.Time - start;
        float expected = (MathF.Exp(2f * t) - 1f) / 2f;
        // Within a centimetre (the steps are one frame long); a constant 0.3 or 0.9 m/s would be 2 and 13 cm off.
        Assert.InRange(pumpkin.Position.Y, 0.5f + 0.3f * expected - 0.01f, 0.5f + 0.3f * expected + 0.01f);
        Assert.Null(endedAt);

        Assert.True(rig.Host.StepUntil(() => endedAt is not null, 2));
        Assert.InRange(endedAt!.Value - start, MathF.Log(3f) / 2f - 0.01f, MathF.Log(3f) / 2f + 0.02f);
        Assert.Equal(0.8f, pumpkin.Position.Y, 5);
    }

    [Fact]
    public void A_rise_with_no_offset_jumps_to_its_end_and_signals_on_the_next_frame()
    {
        // With no distance to cover there is no fraction for the speed curve to be read at, so the
        // rise has to end without it. The signal still waits for a frame, so listeners are not
        // called from inside PlayRiseAnimation.
        var (rig, pumpkin, animator) = Setup(a => a.risePositionOffset = 0f);
        using var _ = rig;
        pumpkin.LocalPosition = new Vector3(0, 0.5f, 1);
        int ends = 0;
        animator.OnRiseAnimationEnd.AddListener(() => ends++);
        animator.PlayRiseAnimation();
        Assert.Equal(0, ends);
        rig.Host.Step();
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(0, 0.5f, 1), pumpkin.Position);
    }

    [Fact]
    public void The_face_set_up_is_instant_and_the_mid_air_set_up_turns_the_carved_side_to_the_camera_about_the_vertical_only()
    {
        var (rig, pumpkin, animator) = Setup();
        using var _ = rig;
        animator.PlayAnchoringSpawnAnimation(AnchorType.Face);
        // Checked with no frame stepped since the call, which is what makes the set-up instant.
        Assert.Equal(new Vector3(3f), pumpkin.LocalScale);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), pumpkin.LocalRotation) < 0.01f);

        rig.Device.CameraPose = new Pose(new Vector3(1f, 1.4f, -1f), Quaternion.Identity);
        rig.Host.Step();
        pumpkin.LocalPosition = new Vector3(0, 0.5f, 1);
        // Starts tilted and turned, so the upright check below shows that the set-up replaces the
        // whole rotation and not just the heading.
        pumpkin.LocalRotation = MathX.Euler(30, 10, 5);
        animator.PlayAnchoringSpawnAnimation(AnchorType.MidAir);
        // Camera minus pumpkin is (1, 1.4, -1) - (0, 0.5, 1) = (1, 0.9, -2). Dropping the height
        // leaves (1, 0, -2), so a camera above the pumpkin does not tip it.
        var towardsCamera = Vector3.Normalize(new Vector3(1f, 0, -2f));
        Assert.True(Vector3.Distance(towardsCamera, pumpkin.Right) < 1e-4f, $"carved side {pumpkin.Right}");
        Assert.True(MathX.Angle(MathX.Up, pumpkin.Up) < 0.01f);
        Assert.Equal(PumpkinAnimationContent.TargetMidAirScale, pumpkin.LocalScale);
    }

    [Fact]
    public void Without_an_animation_player_the_spawn_and_switch_do_nothing_and_the_set_ups_still_work()
    {
        PumpkinAnimator animator = null!;
        // Adds the component directly instead of through PumpkinAnimationContent.Attach, which
        // leaves it without a player.
        using var rig = new CarvingRig(root => animator = new Node("Pumpkin Setup", root).AddComponent<PumpkinAnimator>());
        Assert.Null(animator.animator);
        animator.SetActiveAnimator(true);
        animator.PlayAnchoringSpawnAnimation(AnchorType.Image);
        // Called last, so the scale checked below is the one this set-up applied.
        animator.PlayAnchoringSpawnAnimation(AnchorType.Face);
        Assert.Equal(PumpkinAnimator.FaceScale, animator.Node.LocalScale);
    }
}
