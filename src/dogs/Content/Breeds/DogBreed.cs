using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Breeds;

/// <summary>
/// The parameters one dog model is built from. Lengths are metres for the body, ratios elsewhere;
/// the rig, meshes, coat and animations all follow from them.
/// </summary>
public sealed record DogBreed
{
    /// <summary>The dog's name, shown on its selection button.</summary>
    public required string dogName { get; init; }
    public required string breedName { get; init; }

    /// <summary>Height at the withers, metres.</summary>
    public float shoulderHeight { get; init; } = 0.55f;
    /// <summary>Withers to rump as a share of the shoulder height.</summary>
    public float bodyLength { get; init; } = 1.1f;
    /// <summary>Chest radius as a share of the shoulder height.</summary>
    public float chestGirth { get; init; } = 0.22f;
    /// <summary>Belly depth at the waist against the chest (1 = no tuck).</summary>
    public float waist { get; init; } = 0.8f;
    /// <summary>Share of the shoulder height under the chest (the rest is the body).</summary>
    public float legLength { get; init; } = 0.55f;
    /// <summary>Upper leg radius as a share of the shoulder height.</summary>
    public float legThickness { get; init; } = 0.06f;
    public float neckLength { get; init; } = 0.35f;
    /// <summary>Skull radius as a share of the shoulder height.</summary>
    public float skullSize { get; init; } = 0.16f;
    /// <summary>Muzzle length against the skull radius.</summary>
    public float snoutLength { get; init; } = 1.1f;
    /// <summary>Muzzle radius against the skull radius.</summary>
    public float snoutWidth { get; init; } = 0.45f;
    /// <summary>How domed the skull is (0 flat, 1 round).</summary>
    public float skullDome { get; init; } = 0.5f;

    public EarType ears { get; init; } = EarType.Floppy;
    /// <summary>Ear length against the skull radius.</summary>
    public float earSize { get; init; } = 1f;
    public TailType tail { get; init; } = TailType.Straight;
    /// <summary>Tail length against the shoulder height.</summary>
    public float tailLength { get; init; } = 0.6f;
    /// <summary>Tail radius at its root against the leg radius.</summary>
    public float tailThickness { get; init; } = 0.5f;

    public Color coat { get; init; } = new(0.85f, 0.68f, 0.40f);
    public Color second { get; init; } = new(0.96f, 0.94f, 0.88f);
    public Color third { get; init; } = new(0.12f, 0.10f, 0.09f);
    public CoatPattern pattern { get; init; } = CoatPattern.Solid;
    public Color nose { get; init; } = new(0.08f, 0.07f, 0.07f);
    public Color eyes { get; init; } = new(0.22f, 0.12f, 0.05f);

    /// <summary>Seeds the per-dog variation (spot placement, reaction order).</summary>
    public int seed { get; init; } = 1;
}
