using System.Numerics;
using Kestrel.Dogs.Content.Rig;
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>
/// Turns a pose over time into a clip: every bone's three angles, the hips' position and the eyes'
/// scale are keyed in every clip, so a state change never leaves a bone where another clip put it.
/// </summary>
public static class DogClipBuilder
{
    public const float SampleRate = 15f;

    public static AnimationClip Build(string name, float length, Func<float, DogPose> pose, Vector3 hipsRest, bool loop)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Once, length = length };
        int samples = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var times = new float[samples];
        var poses = new DogPose[samples];
        for (int i = 0; i < samples; i++)
        {
            times[i] = length * i / (samples - 1);
            poses[i] = pose(times[i]);
        }
        for (int b = 0; b < DogBones.All.Count; b++)
        {
            string path = DogRig.PathOf(DogBones.All[b].name);
            int bone = b;
            clip.Curve(path, "localEulerAngles.x", Curve(times, i => poses[i].angles[bone].X, loop));
            clip.Curve(path, "localEulerAngles.y", Curve(times, i => poses[i].angles[bone].Y, loop));
            clip.Curve(path, "localEulerAngles.z", Curve(times, i => poses[i].angles[bone].Z, loop));
        }
        string hips = DogRig.PathOf(DogBones.Hips);
        clip.Curve(hips, "localPosition.x", Curve(times, i => hipsRest.X + poses[i].hipsOffset.X, loop));
        clip.Curve(hips, "localPosition.y", Curve(times, i => hipsRest.Y + poses[i].hipsOffset.Y, loop));
        clip.Curve(hips, "localPosition.z", Curve(times, i => hipsRest.Z + poses[i].hipsOffset.Z, loop));
        foreach (var eye in new[] { DogBones.EyeL, DogBones.EyeR })
            clip.Curve(DogRig.PathOf(eye), "localScale.y", Curve(times, i => Math.Max(0.08f, poses[i].eyesOpen), loop));
        return clip;
    }

    /// <summary>Keys at the samples with slopes from the neighbours; a channel that never moves gets two keys.</summary>
    private static AnimationCurve Curve(float[] times, Func<int, float> value, bool loop)
    {
        int n = times.Length;
        var v = new float[n];
        bool constant = true;
        for (int i = 0; i < n; i++)
        {
            v[i] = value(i);
            if (MathF.Abs(v[i] - v[0]) > 1e-4f) constant = false;
        }
        if (constant) return AnimationCurve.Constant(0f, times[^1], v[0]);
        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            float slope;
            if (i > 0 && i < n - 1) slope = (v[i + 1] - v[i - 1]) / (times[i + 1] - times[i - 1]);
            else if (loop) slope = (v[1] - v[n - 2]) / (times[1] - times[0] + times[n - 1] - times[n - 2]);
            else slope = 0f;
            keys[i] = new Keyframe(times[i], v[i], slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
