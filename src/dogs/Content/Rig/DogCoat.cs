/*
 * Turns a breed's pattern and colours into a paint function for each body part. For returns a
 * closure that samples Colour at several points around a vertex and averages the results; Colour
 * tests the position and normal against the breed's proportions, then lets the pattern choose
 * among the coat colours. Spotted supplies the spot pattern from a hash, so the same breed seed
 * gives the same spots on every build.
 */
using System.Numerics;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>Paints a breed's coat and markings onto the body's vertices, by body part and bind-pose position.</summary>
public sealed class DogCoat
{
    private readonly DogBreed _b;
    private readonly DogProportions _p;

    public DogCoat(DogBreed breed, DogProportions proportions)
    {
        _b = breed;
        _p = proportions;
    }

    /// <summary>
    /// The coat colour at a vertex, averaged over a small neighbourhood so the edges of markings
    /// come out soft instead of following the triangles.
    /// </summary>
    public SkinBuilder.Paint For(BodyRegion part) => (p, n) =>
    {
        // Scales with the dog so the blur looks alike on all sizes: a shoulder height of 0.6 m
        // gives 0.015 m.
        float radius = _p.shoulderHeight * 0.025f;
        Color sum = default;
        foreach (var o in Offsets)
        {
            // Only the position moves between samples. Edges decided by position are softened,
            // while tests on the part or the normal give the same answer for all samples.
            var c = Colour(part, p + o * radius, n);
            sum = new Color(sum.r + c.r, sum.g + c.g, sum.b + c.b, 1f);
        }
        float k = 1f / Offsets.Length;
        return new Color(sum.r * k, sum.g * k, sum.b * k, 1f);
    };

    private static readonly Vector3[] Offsets =
    [
        Vector3.Zero, new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
        new(0.6f, 0.6f, 0.6f), new(-0.6f, -0.6f, 0.6f), new(0.6f, -0.6f, -0.6f), new(-0.6f, 0.6f, -0.6f),
    ];

    private Color Colour(BodyRegion part, Vector3 p, Vector3 n)
    {
        var c0 = _b.coat;
        var c1 = _b.second;
        var c2 = _b.third;
        var pr = _p;
        // "is Torso or Neck" is a single pattern, so the normal test applies to both parts.
        bool under = n.Y < -0.35f && part is BodyRegion.Torso or BodyRegion.Neck;
        // Two ways to qualify: torso or neck ahead of the chest centre and not too high, or,
        // whatever its position, neck surface that faces forward and not upward.
        bool bib = part is BodyRegion.Torso or BodyRegion.Neck && p.Z > pr.chestZ && p.Y < pr.chestY + pr.chestHalfHeight * 0.35f && n.Z > -0.2f
                   || part == BodyRegion.Neck && n.Y < 0.1f && n.Z > 0.1f;
        bool back = part == BodyRegion.Torso && p.Y > pr.chestY + pr.chestHalfHeight * 0.2f && p.Z < pr.chestZ + pr.chestHalfHeight * 0.2f;
        bool socks = part == BodyRegion.Paw || part == BodyRegion.Leg && p.Y < pr.chestBottom * 0.45f;
        bool muzzleLow = part == BodyRegion.Muzzle && p.Y < pr.snoutCenter.Y + pr.skullRadius * 0.05f;
        bool muzzle = part == BodyRegion.Muzzle;
        // Taking the absolute value twice makes two mirrored patches, one over each eye, with |X|
        // between 0.22 and 0.54 of the skull radius.
        bool brow = part == BodyRegion.Skull && MathF.Abs(MathF.Abs(p.X) - pr.skullRadius * 0.38f) < pr.skullRadius * 0.16f
                    && p.Y > pr.eyeCenter.Y + pr.skullRadius * 0.12f && p.Y < pr.eyeCenter.Y + pr.skullRadius * 0.36f && n.Z > 0.3f;
        bool faceFront = part == BodyRegion.Skull && n.Z > 0.45f && p.Y < pr.eyeCenter.Y + pr.skullRadius * 0.1f;
        bool cheeks = part == BodyRegion.Skull && n.Y < 0.1f && n.Z > -0.2f;

        Color result = c0;
        // Markings replace the base coat, and where a case has an else branch the first match
        // wins, so the order of the tests sets which marking lies on top.
        switch (_b.pattern)
        {
            case CoatPattern.Solid:
                if (under || muzzleLow) result = Color.Lerp(c0, c1, 0.55f);
                break;
            case CoatPattern.WhiteChest:
                if (bib || under || socks || muzzleLow || part == BodyRegion.TailTip || cheeks && n.Y < -0.2f) result = c1;
                break;
            case CoatPattern.Saddle:
                if (back || muzzle || part == BodyRegion.Ear || part == BodyRegion.Tail && n.Y > -0.2f) result = c1;
                else if (under) result = Color.Lerp(c0, Color.White, 0.2f);
                break;
            case CoatPattern.Spots:
                if (part != BodyRegion.Muzzle && Spotted(p)) result = c1;
                // Ears get a second chance at a spot. Scaling the position by 0.6 before the
                // lookup makes these spots about 1.7 times as wide.
                if (part == BodyRegion.Ear && Spotted(p * 0.6f)) result = c1;
                break;
            case CoatPattern.Tricolour:
                if (bib || under || socks || muzzleLow || part == BodyRegion.TailTip || part == BodyRegion.Leg && n.Z < 0.3f && p.Y < pr.chestBottom * 0.8f
                    || faceFront && MathF.Abs(p.X) < pr.skullRadius * 0.16f) result = c1;
                else if (back || part == BodyRegion.Tail && n.Y > 0.2f) result = c2;
                break;
            case CoatPattern.Mask:
                if (muzzle || part == BodyRegion.Ear || faceFront && MathF.Abs(p.X) < pr.skullRadius * 0.65f) result = c1;
                break;
            case CoatPattern.TanPoints:
                if (muzzleLow || brow || socks || part == BodyRegion.Muzzle && MathF.Abs(n.X) > 0.6f
                    || bib && MathF.Abs(MathF.Abs(p.X) - pr.chestHalfWidth * 0.4f) < pr.chestHalfWidth * 0.22f && p.Y > pr.chestY - pr.chestHalfHeight * 0.1f)
                    result = c1;
                break;
            case CoatPattern.Husky:
                // This narrow strip up the middle of the skull keeps the base coat, overriding the
                // face and cheek tests below.
                bool forehead = part == BodyRegion.Skull && MathF.Abs(p.X) < pr.skullRadius * 0.12f && n.Y > 0.2f;
                if (!forehead && (under || bib || socks || muzzle || faceFront || cheeks || part == BodyRegion.Leg && n.Z < 0.2f
                    || part == BodyRegion.Tail && n.Y < 0f || part == BodyRegion.TailTip)) result = c1;
                break;
        }
        // A little depth: the fur darkens slightly towards the back of the dog and on top.
        float shade = 1f - 0.05f * Math.Clamp(n.Y, 0f, 1f);
        return new Color(result.r * shade, result.g * shade, result.b * shade, 1f);
    }

    /// <summary>Jittered round spots on a grid of cells: roughly a third of the cells hold one.</summary>
    private bool Spotted(Vector3 p)
    {
        float cell = _p.shoulderHeight * 0.1f;
        var q = p / cell;
        // Floor, not a plain cast, because a cast rounds towards zero and would merge the cells on
        // either side of the origin, where the dog's midline lies.
        int cx = (int)MathF.Floor(q.X), cy = (int)MathF.Floor(q.Y), cz = (int)MathF.Floor(q.Z);
        // A centre lies inside its own cell and the radius is at most 0.46 of a cell, so a spot
        // can reach only adjacent cells. A radius above 1 would need a wider search.
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    uint h = Hash(cx + dx, cy + dy, cz + dz, _b.seed);
                    // An odd hash means the cell has no spot; the higher bits then place and size
                    // the spot in the others.
                    if ((h & 1) != 0) continue;
                    var centre = new Vector3(cx + dx + Unit(h >> 4), cy + dy + Unit(h >> 12), cz + dz + Unit(h >> 20));
                    float radius = 0.3f + 0.16f * Unit(h >> 8);
                    if (Vector3.DistanceSquared(q, centre) < radius * radius) return true;
                }
        return false;
    }

    /// <summary>
    /// Maps the low eight bits to 0 to 1, both ends included.
    /// </summary>
    private static float Unit(uint bits) => (bits & 0xff) / 255f;

    private static uint Hash(int x, int y, int z, int seed)
    {
        // The products are meant to wrap around; in a checked context large coordinates or seeds
        // would throw instead.
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791) ^ (uint)(seed * 2654435761u);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return h;
        }
    }
}
