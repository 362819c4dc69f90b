/*
 * Defines the skeleton as a flat list of name and parent pairs, built once by Build and searched
 * by Index. A bone's position in that list is its index, so inserting or reordering entries
 * renumbers the bones after it.
 */
namespace Kestrel.Dogs.Content.Rig;

/// <summary>The bones of every dog, by name and index; a bone's parent comes before it.</summary>
public static class DogBones
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string EarL = "Ear L", EarR = "Ear R", EyeL = "Eye L", EyeR = "Eye R";
    public static readonly string[] Tail = ["Tail 1", "Tail 2", "Tail 3", "Tail 4"];
    public const string FrontL = "Front Leg L", FrontR = "Front Leg R", BackL = "Back Leg L", BackR = "Back Leg R";
    public static readonly string[] Legs = [FrontL, FrontR, BackL, BackR];
    public static readonly string[] LegSegments = ["Upper", "Lower", "Paw"];

    /// <summary>Bone names with their parents' names ("" for the model node), in order.</summary>
    public static IReadOnlyList<(string name, string parent)> All { get; } = Build();

    /// <summary>
    /// LegBone("Front Leg L", 2) gives "Front Leg L Paw"; segment must be 0 to 2.
    /// </summary>
    public static string LegBone(string leg, int segment) => $"{leg} {LegSegments[segment]}";

    /// <summary>
    /// Linear search with an exact, case-sensitive match. A leg's bare name such as "Front Leg L"
    /// throws, since only its segments are bones.
    /// </summary>
    public static int Index(string name)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].name == name) return i;
        throw new ArgumentException($"no bone '{name}'", nameof(name));
    }

    /// <summary>
    /// Runs from All's initializer, and static initializers run in textual order, so Tail, Legs and
    /// LegSegments must stay declared above All or they would still be null here.
    /// </summary>
    private static List<(string, string)> Build()
    {
        var list = new List<(string, string)>
        {
            (Hips, ""), (Spine, Hips), (Chest, Spine), (Neck, Chest), (Head, Neck),
            (Jaw, Head), (EarL, Head), (EarR, Head), (EyeL, Head), (EyeR, Head),
        };
        for (int i = 0; i < Tail.Length; i++) list.Add((Tail[i], i == 0 ? Hips : Tail[i - 1]));
        foreach (var leg in Legs)
        {
            string root = leg.StartsWith("Front", StringComparison.Ordinal) ? Chest : Hips;
            for (int s = 0; s < LegSegments.Length; s++) list.Add((LegBone(leg, s), s == 0 ? root : LegBone(leg, s - 1)));
        }
        return list;
    }
}
