using System.Numerics;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Dogs.Content.Rig;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>
/// The dog's movements as poses over time, worked out from its own proportions (a short-legged
/// dog sits at a different angle from a tall one so its front paws stay on the ground).
/// Angles follow the engine: +x tilts a bone's forward end down, +y turns it right, +z rolls it.
/// </summary>
public sealed class DogMotions
{
    private readonly DogBreed _breed;
    private readonly DogProportions _p;
    private readonly Dictionary<string, Vector3> _bind;

    public DogMotions(DogBreed breed, DogRig rig)
    {
        _breed = breed;
        _p = rig.proportions;
        _bind = new Dictionary<string, Vector3>();
        foreach (var (name, _) in DogBones.All)
        {
            var n = rig.Bone(name);
            Vector3 pos = Vector3.Zero;
            for (var b = n; b is not null && b != rig.model; b = b.Parent) pos += b.LocalPosition;
            _bind[name] = pos;
        }
        SitAngle = SolveSitAngle();
    }

    /// <summary>How far the body tilts up when sitting, degrees.</summary>
    public float SitAngle { get; }

    public Vector3 HipsRest => _bind[DogBones.Hips];

    private static float Wave(float t, float hz, float phase = 0f) => MathF.Sin(MathF.Tau * hz * t + phase);

    /// <summary>A smooth bump from 0 up to 1 and back over [start, start + width].</summary>
    private static float Bump(float t, float start, float width)
    {
        float x = (t - start) / width;
        return x is <= 0f or >= 1f ? 0f : MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
    }

    private float FrontLegLength =>
        Vector3.Distance(_bind[DogBones.LegBone(DogBones.FrontL, 0)], _bind[DogBones.LegBone(DogBones.FrontL, 1)])
        + Vector3.Distance(_bind[DogBones.LegBone(DogBones.FrontL, 1)], _bind[DogBones.LegBone(DogBones.FrontL, 2)])
        + _p.legRadius * 0.75f;

    private float SitHipsHeight => _p.legRadius * 1.5f + _p.chestHalfHeight * 0.35f;

    /// <summary>The tilt at which the shoulders stand a front leg's length above the floor with the hips on their haunches.</summary>
    private float SolveSitAngle()
    {
        var d = _bind[DogBones.LegBone(DogBones.FrontL, 0)] - _bind[DogBones.Hips];
        float want = FrontLegLength - SitHipsHeight;
        float lo = 5f, hi = 80f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) * 0.5f, a = mid * MathF.PI / 180f;
            float y = d.Y * MathF.Cos(a) + d.Z * MathF.Sin(a);
            if (y < want) lo = mid; else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>The hips' offset that puts them on their haunches with the front paws where they stood.</summary>
    private Vector3 TiltedHips(float degrees, float height)
    {
        var d = _bind[DogBones.LegBone(DogBones.FrontL, 0)] - _bind[DogBones.Hips];
        float a = degrees * MathF.PI / 180f;
        float z = d.Z * MathF.Cos(a) - d.Y * MathF.Sin(a);
        return new Vector3(0f, height - _bind[DogBones.Hips].Y, d.Z - z);
    }

    // ---- the still poses ----------------------------------------------------------------------

    public DogPose Sit()
    {
        float a = SitAngle;
        var pose = new DogPose { hipsOffset = TiltedHips(a, SitHipsHeight) };
        pose.Set(DogBones.Hips, -a);
        pose.SetPair(true, 0, a);
        pose.SetPair(false, 0, a - 80f, 0f, 8f).SetPair(false, 1, 125f).SetPair(false, 2, -a - 45f);
        pose.Set(DogBones.Neck, a * 0.6f).Set(DogBones.Head, a * 0.25f);
        pose.Set(DogBones.Tail[0], a * 0.9f + 10f).Set(DogBones.Tail[1], 10f);
        return pose;
    }

    public DogPose LieDown()
    {
        var pose = new DogPose { hipsOffset = new Vector3(0f, -_p.chestBottom + _p.legRadius * 0.4f, 0f) };
        pose.SetPair(true, 0, -82f).SetPair(true, 1, -4f).SetPair(true, 2, 84f);
        pose.SetPair(false, 0, -88f, 0f, 18f).SetPair(false, 1, 150f).SetPair(false, 2, -62f);
        pose.Set(DogBones.Neck, -6f).Set(DogBones.Head, 4f);
        pose.Set(DogBones.Tail[0], 25f).Set(DogBones.Tail[1], 10f, 20f);
        return pose;
    }

    public DogPose Beg()
    {
        float a = MathF.Min(SitAngle + 28f, 82f);
        var pose = new DogPose { hipsOffset = TiltedHips(a, SitHipsHeight) };
        pose.Set(DogBones.Hips, -a);
        pose.SetPair(true, 0, a - 95f, 0f, -6f).SetPair(true, 1, 105f).SetPair(true, 2, 25f);
        pose.SetPair(false, 0, a - 80f, 0f, 10f).SetPair(false, 1, 125f).SetPair(false, 2, -a - 45f);
        pose.Set(DogBones.Neck, a * 0.75f).Set(DogBones.Head, a * 0.2f);
        pose.Set(DogBones.Tail[0], a + 5f).Set(DogBones.Tail[1], 10f);
        return pose;
    }

    public DogPose PawRaise()
    {
        var pose = Sit();
        float a = SitAngle;
        pose.Set(DogBones.LegBone(DogBones.FrontR, 0), a - 70f).Set(DogBones.LegBone(DogBones.FrontR, 1), -15f).Set(DogBones.LegBone(DogBones.FrontR, 2), 35f);
        pose.Add(DogBones.Head, 0f, 0f, 12f);
        return pose;
    }

    // ---- clips as functions of time ----------------------------------------------------------

    public const float IdleLength = 4f;

    /// <summary>Standing: breathing, a happy wag, a slow look around, two blinks and an ear flick.</summary>
    public DogPose Idle(float t) => Alive(DogPose.Rest, t, wagHz: 2f, wag: 1f)
        .Add(DogBones.Neck, 2f * Wave(t, 0.25f, 1f), 7f * Wave(t, 0.25f))
        .Add(DogBones.Head, 0f, 0f, 3f * Wave(t, 0.25f, 1f))
        .Add(DogBones.EarL, 0f, 0f, -16f * Bump(t, 2.4f, 0.3f))
        .Add(DogBones.EarR, 0f, 0f, 10f * Bump(t, 0.8f, 0.25f));

    /// <summary>Breathing, wagging and blinking over a pose (every wave starts at zero, so a loop joins its enter clip).</summary>
    private DogPose Alive(DogPose basis, float t, float wagHz, float wag, float breathHz = 0.5f)
    {
        var p = basis.Copy();
        float breath = Wave(t, breathHz);
        p.Add(DogBones.Chest, -1.4f * breath).Add(DogBones.Spine, 0.7f * breath);
        p.hipsOffset += new Vector3(0f, 0.002f * breath, 0f);
        float w = Wave(t, wagHz);
        string[] tail = DogBones.Tail;
        float amp = _breed.tail == TailType.Docked ? 12f : 24f;
        for (int i = 0; i < tail.Length; i++)
            p.Add(tail[i], 0f, wag * amp * (1f - 0.18f * i) * Wave(t, wagHz, -0.6f * i), 0f);
        _ = w;
        p.eyesOpen = 1f - Bump(t, 1.3f, 0.2f) - Bump(t, 3.4f, 0.2f);
        return p;
    }

    public DogPose SitLoop(float t) => Alive(Sit(), t, 1.5f, 0.6f)
        .Add(DogBones.Jaw, 10f + 5f * Wave(t, 3f));

    public DogPose LieLoop(float t) => Alive(LieDown(), t, 0.5f, 0.5f, 0.25f)
        .Add(DogBones.Neck, 0f, 6f * Wave(t, 0.25f));

    public DogPose BegLoop(float t) => Alive(Beg(), t, 1f, 0.7f)
        .Add(DogBones.LegBone(DogBones.FrontL, 1), 8f * Wave(t, 1f)).Add(DogBones.LegBone(DogBones.FrontR, 1), 8f * Wave(t, 1f));

    public DogPose PawLoop(float t) => Alive(PawRaise(), t, 1f, 0.6f)
        .Add(DogBones.LegBone(DogBones.FrontR, 0), 9f * Wave(t, 1f)).Add(DogBones.Head, 0f, 0f, 4f * Wave(t, 0.5f));

    /// <summary>From standing into a pose's first loop frame.</summary>
    public Func<float, DogPose> Enter(Func<float, DogPose> loop, float length) =>
        t => DogPose.Lerp(DogPose.Rest, loop(0f), DogPose.Ease(t / length));

    public const float BarkLength = 1.5f;
    public static readonly float[] BarkTimes = [0.25f, 0.65f, 1.05f];

    /// <summary>Three barks: braced front legs, the head thrown up with each, the jaw snapping open.</summary>
    public DogPose Bark(float t)
    {
        float brace = DogPose.Ease(t / 0.2f) * (1f - DogPose.Ease((t - 1.3f) / 0.2f));
        var p = DogPose.Rest.Copy();
        p.SetPair(true, 0, -8f * brace).SetPair(true, 1, 4f * brace);
        p.Set(DogBones.Hips, 3f * brace).Set(DogBones.Chest, -3f * brace);
        foreach (float at in BarkTimes)
        {
            float open = Bump(t, at - 0.02f, 0.22f);
            p.Add(DogBones.Jaw, 28f * open);
            p.Add(DogBones.Neck, -10f * open).Add(DogBones.Head, -6f * open);
            p.Add(DogBones.EarL, -8f * open).Add(DogBones.EarR, -8f * open);
            p.hipsOffset += new Vector3(0f, 0f, -0.01f * open);
        }
        for (int i = 0; i < DogBones.Tail.Length; i++) p.Add(DogBones.Tail[i], -8f * brace, 10f * Wave(t, 4f, -0.5f * i));
        return p;
    }

    public const float JumpLength = 1.4f;
    public const float JumpTakeOff = 0.35f;

    /// <summary>A crouch, a happy leap with the legs tucked, a soft landing.</summary>
    public DogPose Jump(float t)
    {
        float s = _p.shoulderHeight;
        float crouch = Bump(t, 0f, 0.5f) + Bump(t, 0.82f, 0.45f) * 0.8f;
        float air = t is > JumpTakeOff and < 0.88f ? MathF.Sin(MathF.PI * (t - JumpTakeOff) / (0.88f - JumpTakeOff)) : 0f;
        float pitch = t is > 0.25f and < 1f ? -14f * MathF.Sin(MathF.PI * (t - 0.25f) / 0.75f) : 0f;
        var p = DogPose.Rest.Copy();
        p.hipsOffset = new Vector3(0f, -0.18f * s * crouch + 0.45f * s * air, 0.05f * s * air);
        p.Set(DogBones.Hips, pitch);
        p.SetPair(true, 0, -22f * crouch - 35f * air).SetPair(true, 1, 40f * crouch + 60f * air).SetPair(true, 2, -15f * crouch);
        p.SetPair(false, 0, -30f * crouch + 25f * air).SetPair(false, 1, 55f * crouch + 20f * air).SetPair(false, 2, -30f * crouch);
        p.Set(DogBones.Neck, 8f * crouch - 10f * air);
        p.Add(DogBones.EarL, 0f, 0f, -20f * air).Add(DogBones.EarR, 0f, 0f, 20f * air);
        p.Set(DogBones.Jaw, 14f * air);
        for (int i = 0; i < DogBones.Tail.Length; i++) p.Add(DogBones.Tail[i], -10f * air, 26f * Wave(t, 3.5f, -0.6f * i));
        return p;
    }

    public const float RollLength = 2.6f;

    /// <summary>Down onto the belly, a full roll over the back with the legs in the air, and up again.</summary>
    public DogPose RollOver(float t)
    {
        var lie = LieDown();
        float down = DogPose.Ease(t / 0.5f) * (1f - DogPose.Ease((t - 2.05f) / 0.5f));
        float roll = DogPose.Ease((t - 0.55f) / 1.4f);
        var p = DogPose.Lerp(DogPose.Rest, lie, down);
        float tuck = MathF.Sin(MathF.PI * roll);
        p.Set(DogBones.Hips, 0f, 0f, 360f * roll);
        // Over the back the body rests on its width rather than its depth.
        p.hipsOffset += new Vector3(0f, (_p.chestHalfWidth - _p.chestHalfHeight) * MathF.Abs(MathF.Sin(MathF.PI * roll)) + 0.04f * _p.shoulderHeight * tuck, 0f);
        for (int leg = 0; leg < 2; leg++)
        {
            bool front = leg == 0;
            var basis = front ? lie.angles[DogBones.Index(DogBones.LegBone(DogBones.FrontL, 0))] : lie.angles[DogBones.Index(DogBones.LegBone(DogBones.BackL, 0))];
            p.SetPair(front, 0, DogPoseMix(p, front, 0) + (front ? 40f : 45f) * tuck, 0f, front ? 0f : basis.Z * down);
            p.SetPair(front, 1, DogPoseMix(p, front, 1) + 50f * tuck);
        }
        p.Add(DogBones.Neck, 18f * tuck);
        p.Set(DogBones.Jaw, 12f * tuck);
        p.eyesOpen = 1f - 0.7f * tuck;
        for (int i = 0; i < DogBones.Tail.Length; i++) p.Add(DogBones.Tail[i], 0f, 20f * Wave(t, 3f, -0.6f * i) * (1f - tuck));
        return p;
    }

    private static float DogPoseMix(DogPose p, bool front, int segment) =>
        p.angles[DogBones.Index(DogBones.LegBone(front ? DogBones.FrontL : DogBones.BackL, segment))].X;
}
