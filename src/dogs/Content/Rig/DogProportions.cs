/*
 * Derives every measurement once, in the constructor, by scaling the breed's ratios by its
 * shoulder height or by lengths already derived from it. Each step reads properties set above it,
 * so the order matters: one moved above its inputs would silently read zero. All points lie on the
 * midline, x = 0, so paired parts need their own sideways offset. DogCoat places its markings by
 * these values, so changing one also moves markings.
 */
using System.Numerics;
using Kestrel.Dogs.Content.Breeds;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>
/// A breed's measurements worked out in metres, in the dog's own space: feet on y = 0, facing +z,
/// the middle of the body over the origin.
/// </summary>
public sealed class DogProportions
{
    public DogProportions(DogBreed b)
    {
        shoulderHeight = b.shoulderHeight;
        float s = shoulderHeight;
        chestBottom = s * b.legLength;
        // The trunk fills the space between the legs and the shoulder. With a height of 0.6 and
        // legLength 0.5, the chest spans 0.3 to 0.6, giving a half height of 0.15 and chestY 0.45.
        chestHalfHeight = (s - chestBottom) * 0.5f;
        chestHalfWidth = s * b.chestGirth;
        chestY = chestBottom + chestHalfHeight;
        bodyLength = s * b.bodyLength;
        chestZ = bodyLength * 0.5f - chestHalfHeight * 0.55f;
        hipsZ = -bodyLength * 0.5f + chestHalfHeight * 0.5f;
        rearZ = hipsZ - chestHalfHeight * 0.95f;
        // The front ends up half a chestHalfHeight beyond half the body length, so the full extent
        // is longer than bodyLength.
        frontZ = chestZ + chestHalfHeight * 1.05f;
        legRadius = s * b.legThickness;

        neckBase = new Vector3(0f, chestY + chestHalfHeight * 0.4f, chestZ + chestHalfHeight * 0.6f);
        float neckLen = s * b.neckLength * 0.62f;
        // Points forward and up, about 42 degrees above the horizontal; normalized so that neckLen
        // is the true distance to the head joint.
        var neckDir = Vector3.Normalize(new Vector3(0f, 1f, 1.1f));
        headJoint = neckBase + neckDir * neckLen;
        skullRadius = s * b.skullSize * 0.8f;
        skullCenter = headJoint + new Vector3(0f, skullRadius * 0.3f, skullRadius * 0.3f);
        float snoutLen = skullRadius * b.snoutLength;
        snoutRadius = skullRadius * b.snoutWidth;
        snoutBase = skullCenter + new Vector3(0f, -skullRadius * 0.22f, skullRadius * 0.55f);
        // The snout drops by 12% of its length towards the tip.
        snoutTip = snoutBase + new Vector3(0f, -snoutLen * 0.12f, snoutLen);
        snoutCenter = (snoutBase + snoutTip) * 0.5f;
        eyeCenter = skullCenter + new Vector3(0f, skullRadius * 0.14f, skullRadius * 0.8f);
        eyeRadius = skullRadius * 0.17f;
        jawPivot = skullCenter + new Vector3(0f, -skullRadius * 0.5f, skullRadius * 0.25f);
        tailRoot = new Vector3(0f, chestY + chestHalfHeight * 0.55f, rearZ + chestHalfHeight * 0.3f);
    }

    public float shoulderHeight { get; }
    public float chestBottom { get; }
    public float chestHalfHeight { get; }
    public float chestHalfWidth { get; }
    public float chestY { get; }
    public float bodyLength { get; }
    public float chestZ { get; }
    public float hipsZ { get; }
    public float rearZ { get; }
    public float frontZ { get; }
    public float legRadius { get; }
    public Vector3 neckBase { get; }
    public Vector3 headJoint { get; }
    public float skullRadius { get; }
    public Vector3 skullCenter { get; }
    public float snoutRadius { get; }
    public Vector3 snoutBase { get; }
    public Vector3 snoutTip { get; }
    public Vector3 snoutCenter { get; }
    public Vector3 eyeCenter { get; }
    public float eyeRadius { get; }
    public Vector3 jawPivot { get; }
    public Vector3 tailRoot { get; }
}
