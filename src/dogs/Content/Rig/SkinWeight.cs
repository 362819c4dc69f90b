namespace Kestrel.Dogs.Content.Rig;

/// <summary>A vertex's bones: <see cref="bone0"/> with weight 1 − <see cref="weight1"/>, <see cref="bone1"/> with <see cref="weight1"/>.</summary>
public readonly record struct SkinWeight(int bone0, int bone1 = 0, float weight1 = 0f)
{
    public static SkinWeight Rigid(int bone) => new(bone, bone, 0f);

    public static SkinWeight Blend(int from, int to, float t) =>
        t <= 0f ? Rigid(from) : t >= 1f ? Rigid(to) : new SkinWeight(from, to, t);
}
