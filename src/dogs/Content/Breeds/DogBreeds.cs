/*
 * Holds thirteen dogs as shared, init-only records that serve as data for building models and
 * voices; a changed variant needs a `with` copy. Static initialisers run from top to bottom, so
 * the shared colours must stand above the breeds that use them, and the breeds above the list that
 * collects them. The list's order, not the order of the fields, decides a dog's index, and the
 * scene preselects by that index. Dog names must stay distinct, because the sound cache is keyed
 * by dogName and two dogs sharing a name would share one voice.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Breeds;

/// <summary>The dogs on offer, in the order of the selection grid. The last, Barkley, is the one chosen automatically.</summary>
public static class DogBreeds
{
    /// <summary>
    /// Must stay above the breeds: an initialiser that ran before this one would read the colour's
    /// default value, without any error.
    /// </summary>
    private static readonly Color White = new(0.95f, 0.93f, 0.89f);
    private static readonly Color Black = new(0.10f, 0.09f, 0.09f);
    private static readonly Color Tan = new(0.72f, 0.45f, 0.20f);

    /// <summary>
    /// The ratios multiply out from shoulderHeight: withers to rump is 0.57 × 1.15 ≈ 0.66 m and the
    /// skull radius 0.57 × 0.17 ≈ 0.097 m. Properties left out, here neckLength, third, nose and
    /// eyes, keep the defaults in DogBreed, so changing a default there also changes this dog.
    /// </summary>
    public static readonly DogBreed Labrador = new()
    {
        dogName = "Biscuit", breedName = "Labrador", seed = 1,
        shoulderHeight = 0.57f, bodyLength = 1.15f, chestGirth = 0.24f, waist = 0.85f, legLength = 0.52f, legThickness = 0.065f,
        skullSize = 0.17f, snoutLength = 1.05f, snoutWidth = 0.52f, skullDome = 0.45f,
        ears = EarType.Floppy, earSize = 0.95f, tail = TailType.Straight, tailLength = 0.62f, tailThickness = 0.75f,
        coat = new Color(0.90f, 0.74f, 0.47f), second = new Color(0.97f, 0.88f, 0.70f), pattern = CoatPattern.Solid,
    };

    /// <summary>
    /// Saddle paints the second colour over the back, so the brown is the base coat and Black goes
    /// in second; swapping them would give a black dog with a brown saddle.
    /// </summary>
    public static readonly DogBreed GermanShepherd = new()
    {
        dogName = "Rex", breedName = "German Shepherd", seed = 2,
        shoulderHeight = 0.62f, bodyLength = 1.25f, chestGirth = 0.22f, waist = 0.72f, legLength = 0.55f, legThickness = 0.062f,
        skullSize = 0.16f, snoutLength = 1.35f, snoutWidth = 0.42f, skullDome = 0.35f,
        ears = EarType.Pricked, earSize = 1.25f, tail = TailType.Plumed, tailLength = 0.72f, tailThickness = 0.8f,
        coat = new Color(0.74f, 0.48f, 0.22f), second = Black, pattern = CoatPattern.Saddle,
    };

    /// <summary>
    /// The seed feeds the voice as well as the spots: DogSounds passes it to the bark, yip, pant
    /// and whine, so picking a new seed for a better spot layout also changes how the dog sounds.
    /// </summary>
    public static readonly DogBreed Dalmatian = new()
    {
        dogName = "Pepper", breedName = "Dalmatian", seed = 3,
        shoulderHeight = 0.58f, bodyLength = 1.1f, chestGirth = 0.2f, waist = 0.7f, legLength = 0.58f, legThickness = 0.055f,
        skullSize = 0.15f, snoutLength = 1.2f, snoutWidth = 0.42f, skullDome = 0.4f,
        ears = EarType.Floppy, earSize = 0.85f, tail = TailType.Straight, tailLength = 0.65f, tailThickness = 0.55f,
        coat = White, second = Black, pattern = CoatPattern.Spots,
    };

    /// <summary>
    /// Ratios of a small dog look large because they are shares of a low shoulder: a skullSize of
    /// 0.3 is only 0.075 m here, less than the Labrador's 0.097 m from 0.17. Changing
    /// shoulderHeight alone therefore scales the whole body, and raises or lowers the voice too.
    /// </summary>
    public static readonly DogBreed Dachshund = new()
    {
        dogName = "Frank", breedName = "Dachshund", seed = 4,
        shoulderHeight = 0.25f, bodyLength = 2.1f, chestGirth = 0.34f, waist = 0.8f, legLength = 0.3f, legThickness = 0.09f,
        neckLength = 0.45f, skullSize = 0.3f, snoutLength = 1.35f, snoutWidth = 0.38f, skullDome = 0.35f,
        ears = EarType.Floppy, earSize = 1.2f, tail = TailType.Straight, tailLength = 0.9f, tailThickness = 0.55f,
        coat = new Color(0.62f, 0.26f, 0.10f), pattern = CoatPattern.Solid, second = new Color(0.72f, 0.36f, 0.16f),
    };

    /// <summary>
    /// tailLength is measured against the shoulder height, so the stub is 0.29 × 0.25 ≈ 0.07 m
    /// long.
    /// </summary>
    public static readonly DogBreed Corgi = new()
    {
        dogName = "Ziggy", breedName = "Corgi", seed = 5,
        shoulderHeight = 0.29f, bodyLength = 1.75f, chestGirth = 0.34f, waist = 0.9f, legLength = 0.33f, legThickness = 0.095f,
        neckLength = 0.35f, skullSize = 0.29f, snoutLength = 0.95f, snoutWidth = 0.45f, skullDome = 0.45f,
        ears = EarType.Pricked, earSize = 1.15f, tail = TailType.Docked, tailLength = 0.25f, tailThickness = 0.8f,
        coat = new Color(0.84f, 0.47f, 0.18f), second = White, pattern = CoatPattern.WhiteChest,
    };

    /// <summary>
    /// The one dog here that overrides eyes; the others take the dark brown default.
    /// </summary>
    public static readonly DogBreed Husky = new()
    {
        dogName = "Luna", breedName = "Siberian Husky", seed = 6,
        shoulderHeight = 0.56f, bodyLength = 1.1f, chestGirth = 0.23f, waist = 0.8f, legLength = 0.55f, legThickness = 0.06f,
        skullSize = 0.17f, snoutLength = 1.05f, snoutWidth = 0.45f, skullDome = 0.4f,
        ears = EarType.Pricked, earSize = 0.9f, tail = TailType.Curled, tailLength = 0.6f, tailThickness = 0.85f,
        coat = new Color(0.40f, 0.42f, 0.46f), second = White, pattern = CoatPattern.Husky, eyes = new Color(0.35f, 0.62f, 0.92f),
    };

    /// <summary>
    /// At 0.39 m this dog is just under the 0.45 m reference height, so its voice is raised
    /// slightly: (0.45 / 0.39)^0.55 ≈ 1.08.
    /// </summary>
    public static readonly DogBreed ShibaInu = new()
    {
        dogName = "Mochi", breedName = "Shiba Inu", seed = 7,
        shoulderHeight = 0.39f, bodyLength = 1.1f, chestGirth = 0.25f, waist = 0.82f, legLength = 0.52f, legThickness = 0.07f,
        skullSize = 0.21f, snoutLength = 0.85f, snoutWidth = 0.45f, skullDome = 0.5f,
        ears = EarType.Pricked, earSize = 0.7f, tail = TailType.Curled, tailLength = 0.55f, tailThickness = 0.85f,
        coat = new Color(0.86f, 0.48f, 0.20f), second = new Color(0.98f, 0.92f, 0.80f), pattern = CoatPattern.WhiteChest,
    };

    /// <summary>
    /// Muzzle sizes build on the skull, not on the shoulder: the skull radius is 0.3 × 0.3 = 0.09
    /// m, so the muzzle is 0.09 × 0.32 ≈ 0.029 m long with a radius of about 0.056 m, wider than it
    /// is long.
    /// </summary>
    public static readonly DogBreed Pug = new()
    {
        dogName = "Otis", breedName = "Pug", seed = 8,
        shoulderHeight = 0.3f, bodyLength = 1.05f, chestGirth = 0.34f, waist = 0.95f, legLength = 0.45f, legThickness = 0.09f,
        neckLength = 0.2f, skullSize = 0.3f, snoutLength = 0.32f, snoutWidth = 0.62f, skullDome = 1f,
        ears = EarType.Folded, earSize = 0.55f, tail = TailType.Curled, tailLength = 0.35f, tailThickness = 0.75f,
        coat = new Color(0.86f, 0.74f, 0.55f), second = new Color(0.12f, 0.10f, 0.09f), pattern = CoatPattern.Mask,
    };

    public static readonly DogBreed BorderCollie = new()
    {
        dogName = "Skye", breedName = "Border Collie", seed = 9,
        shoulderHeight = 0.52f, bodyLength = 1.15f, chestGirth = 0.21f, waist = 0.75f, legLength = 0.55f, legThickness = 0.055f,
        skullSize = 0.16f, snoutLength = 1.05f, snoutWidth = 0.4f, skullDome = 0.4f,
        ears = EarType.Folded, earSize = 0.9f, tail = TailType.Plumed, tailLength = 0.7f, tailThickness = 0.75f,
        coat = Black, second = White, pattern = CoatPattern.WhiteChest,
    };

    /// <summary>
    /// tailThickness is relative to the leg radius, so 0.95 makes the tail root nearly as thick as
    /// the upper leg: 0.58 × 0.068 ≈ 0.039 m against about 0.037 m.
    /// </summary>
    public static readonly DogBreed GoldenRetriever = new()
    {
        dogName = "Sunny", breedName = "Golden Retriever", seed = 10,
        shoulderHeight = 0.58f, bodyLength = 1.15f, chestGirth = 0.25f, waist = 0.85f, legLength = 0.52f, legThickness = 0.068f,
        skullSize = 0.17f, snoutLength = 1.05f, snoutWidth = 0.48f, skullDome = 0.5f,
        ears = EarType.Floppy, earSize = 1.05f, tail = TailType.Plumed, tailLength = 0.7f, tailThickness = 0.95f,
        coat = new Color(0.88f, 0.60f, 0.28f), second = new Color(0.95f, 0.76f, 0.45f), pattern = CoatPattern.Solid,
    };

    /// <summary>
    /// The tallest dog, so the deepest voice: (0.45 / 0.68)^0.55 ≈ 0.80, still above PitchFor's
    /// lower limit of 0.75. Below about 0.27 m or above 0.76 m the limits are not symmetrical, so
    /// check the factor when adding a larger breed.
    /// </summary>
    public static readonly DogBreed Doberman = new()
    {
        dogName = "Rocky", breedName = "Dobermann", seed = 11,
        shoulderHeight = 0.68f, bodyLength = 1.0f, chestGirth = 0.2f, waist = 0.62f, legLength = 0.6f, legThickness = 0.055f,
        neckLength = 0.45f, skullSize = 0.14f, snoutLength = 1.45f, snoutWidth = 0.4f, skullDome = 0.3f,
        ears = EarType.Pricked, earSize = 1.2f, tail = TailType.Docked, tailLength = 0.2f, tailThickness = 0.7f,
        coat = new Color(0.10f, 0.08f, 0.08f), second = Tan, pattern = CoatPattern.TanPoints,
    };

    /// <summary>
    /// The smallest dog, with a pitch factor of (0.45 / 0.21)^0.55 ≈ 1.52, under the upper limit of
    /// 1.9.
    /// </summary>
    public static readonly DogBreed Chihuahua = new()
    {
        dogName = "Coco", breedName = "Chihuahua", seed = 12,
        shoulderHeight = 0.21f, bodyLength = 1.1f, chestGirth = 0.25f, waist = 0.75f, legLength = 0.55f, legThickness = 0.06f,
        neckLength = 0.32f, skullSize = 0.3f, snoutLength = 0.55f, snoutWidth = 0.42f, skullDome = 1f,
        ears = EarType.Pricked, earSize = 1.35f, tail = TailType.Curled, tailLength = 0.7f, tailThickness = 0.45f,
        coat = new Color(0.93f, 0.80f, 0.60f), second = new Color(0.99f, 0.95f, 0.88f), pattern = CoatPattern.WhiteChest,
    };

    /// <summary>
    /// Tricolour takes its saddle from third, which is why this dog sets all three colours.
    /// DogScene preselects index 12, or the last dog of a shorter list, so inserting a breed ahead
    /// of this one in the list would make another dog the automatic choice.
    /// </summary>
    public static readonly DogBreed Beagle = new()
    {
        dogName = "Barkley", breedName = "Beagle", seed = 13,
        shoulderHeight = 0.38f, bodyLength = 1.15f, chestGirth = 0.25f, waist = 0.85f, legLength = 0.5f, legThickness = 0.07f,
        skullSize = 0.22f, snoutLength = 1.0f, snoutWidth = 0.48f, skullDome = 0.6f,
        ears = EarType.Floppy, earSize = 1.15f, tail = TailType.Straight, tailLength = 0.6f, tailThickness = 0.65f,
        coat = new Color(0.78f, 0.50f, 0.24f), second = White, third = Black, pattern = CoatPattern.Tricolour,
    };

    /// <summary>Every dog, in grid order; index 12 is Barkley.</summary>
    public static IReadOnlyList<DogBreed> All { get; } =
    [
        Labrador, GermanShepherd, Dalmatian, Dachshund, Corgi, Husky, ShibaInu,
        Pug, BorderCollie, GoldenRetriever, Doberman, Chihuahua, Beagle,
    ];

    /// <summary>
    /// Matches the whole dog name or breed name, ignoring case, and returns the first hit in grid
    /// order: "BARKLEY" and "beagle" both give Beagle, while "Shepherd" gives null because partial
    /// names do not count. A null argument matches nothing and also gives null, so callers must
    /// handle that result.
    /// </summary>
    public static DogBreed? Find(string dogName) => All.FirstOrDefault(b => string.Equals(b.dogName, dogName, StringComparison.OrdinalIgnoreCase) || string.Equals(b.breedName, dogName, StringComparison.OrdinalIgnoreCase));
}
