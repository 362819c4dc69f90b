using System.Numerics;
using Kestrel.Dogs.Content.Rig;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>
/// One pose of the skeleton: Euler angles (degrees) per bone in <see cref="DogBones"/> order, the
/// hips' offset from their rest position (metres), and how open the eyes are.
/// </summary>
public sealed class DogPose
{
    public readonly Vector3[] angles = new Vector3[DogBones.All.Count];
    public Vector3 hipsOffset;
    public float eyesOpen = 1f;

    public static DogPose Rest => new();

    public DogPose Copy()
    {
        var p = new DogPose { hipsOffset = hipsOffset, eyesOpen = eyesOpen };
        Array.Copy(angles, p.angles, angles.Length);
        return p;
    }

    public DogPose Set(string bone, float x, float y = 0f, float z = 0f)
    {
        angles[DogBones.Index(bone)] = new Vector3(x, y, z);
        return this;
    }

    public DogPose Add(string bone, float x, float y = 0f, float z = 0f)
    {
        angles[DogBones.Index(bone)] += new Vector3(x, y, z);
        return this;
    }

    /// <summary>Both legs of a pair (front or back), the right one mirrored in yaw and roll.</summary>
    public DogPose SetPair(bool front, int segment, float x, float y = 0f, float z = 0f)
    {
        Set(DogBones.LegBone(front ? DogBones.FrontL : DogBones.BackL, segment), x, -y, -z);
        Set(DogBones.LegBone(front ? DogBones.FrontR : DogBones.BackR, segment), x, y, z);
        return this;
    }

    public static DogPose Lerp(DogPose a, DogPose b, float t)
    {
        var p = new DogPose
        {
            hipsOffset = Vector3.Lerp(a.hipsOffset, b.hipsOffset, t),
            eyesOpen = a.eyesOpen + (b.eyesOpen - a.eyesOpen) * t,
        };
        for (int i = 0; i < p.angles.Length; i++) p.angles[i] = Vector3.Lerp(a.angles[i], b.angles[i], t);
        return p;
    }

    /// <summary>Smooth ease in and out over 0…1.</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
