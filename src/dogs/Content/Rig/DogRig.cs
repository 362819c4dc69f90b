using Kestrel.Platform;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>A built dog skeleton: its bone nodes in <see cref="DogBones"/> order and the skinned body.</summary>
public sealed class DogRig(Node model, Node[] bones, SkinnedMeshData skin, DogProportions proportions)
{
    public Node model { get; } = model;
    public Node[] bones { get; } = bones;
    public SkinnedMeshData skin { get; } = skin;
    public DogProportions proportions { get; } = proportions;

    public Node Bone(string name) => bones[DogBones.Index(name)];

    /// <summary>The path of a bone below the model node, as clips name it ("Hips/Spine/Chest").</summary>
    public static string PathOf(string bone)
    {
        var parts = new List<string>();
        for (string n = bone; n.Length > 0; n = DogBones.All[DogBones.Index(n)].parent) parts.Insert(0, n);
        return string.Join('/', parts);
    }
}
