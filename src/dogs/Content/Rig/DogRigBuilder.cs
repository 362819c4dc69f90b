/*
 * Turns a breed's proportions into a bone hierarchy and one skinned body mesh. Build first asks
 * Joints for a table of named points in model space, creates the bone nodes from it, then passes
 * the same table to the methods that add the head, legs and tail, so mesh and bones meet at the
 * same places. The torso takes its shape from the proportions instead and blends between three
 * bones, while the other pieces each follow a single bone. The pieces all go into one SkinBuilder,
 * which becomes the mesh only at the end. In this space y points up, z points towards the nose and
 * side −1 is the left.
 */
using System.Numerics;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>
/// Builds a breed's skeleton under a model node and its body as one skinned mesh: a swept torso
/// blended over hips, spine and chest, and sphere-swept segments for neck, head, legs, ears and
/// tail, each closed and overlapping its neighbours at the joints.
/// </summary>
public static class DogRigBuilder
{
    /// <summary>
    /// These colours are the same for every breed; the nose and iris colours come from the breed
    /// itself.
    /// </summary>
    private static readonly Color Tongue = new(0.86f, 0.40f, 0.45f);
    private static readonly Color Mouth = new(0.35f, 0.12f, 0.13f);
    private static readonly Color Pad = new(0.16f, 0.12f, 0.11f);

    public static DogRig Build(DogBreed breed, Node model)
    {
        var p = new DogProportions(breed);
        var joints = Joints(breed, p);
        var bones = new Node[DogBones.All.Count];
        var bind = new Matrix4x4[bones.Length];
        // A parent must come before its children in DogBones.All, because its node is read from
        // the array while the child is being built. An empty parent name hangs the bone directly
        // under the model node.
        for (int i = 0; i < bones.Length; i++)
        {
            var (name, parent) = DogBones.All[i];
            var parentNode = parent.Length == 0 ? model : bones[DogBones.Index(parent)];
            Vector3 parentPos = parent.Length == 0 ? Vector3.Zero : joints[parent];
            // Joints are in model space but a node stores an offset from its parent, hence the
            // subtraction. The spine, for example, ends up 0.05 chest half-heights above the hips
            // (0.15 − 0.1).
            bones[i] = new Node(name, parentNode) { LocalPosition = joints[name] - parentPos, Layer = model.Layer };
            // Bones have no rotation in the bind pose, so a translation to the joint describes it
            // completely. It must match the node positions set above, or the body would shift as
            // soon as DogSkin poses it.
            bind[i] = Matrix4x4.CreateTranslation(joints[name]);
        }

        var coat = new DogCoat(breed, p);
        // Every piece is appended with indices counted from the current vertex count, so the order
        // of the four calls changes vertex numbering but not the shape.
        var sb = new SkinBuilder();
        Torso(sb, breed, p, coat);
        Head(sb, breed, p, coat, joints);
        Legs(sb, p, coat, joints);
        Tail(sb, breed, p, coat, joints);
        return new DogRig(model, bones, sb.Build(breed.dogName + " Body", bind), p);
    }

    private static Func<Vector3, SkinWeight> Rigid(string bone)
    {
        // The weight is worked out once and captured, so the bone name is looked up once per piece
        // and not once per vertex.
        var w = SkinWeight.Rigid(DogBones.Index(bone));
        return _ => w;
    }

    private static SkinBuilder.Paint Plain(Color c) => (_, _) => c;

    // ---- skeleton -----------------------------------------------------------------------------

    private static Dictionary<string, Vector3> Joints(DogBreed b, DogProportions p)
    {
        // Besides bone joints, the table receives "Tail End" and a " Toe" point for each leg. They
        // only mark where the last segment of a tail or leg stops.
        var j = new Dictionary<string, Vector3>
        {
            [DogBones.Hips] = new(0f, p.chestY + p.chestHalfHeight * 0.1f, p.hipsZ),
            [DogBones.Spine] = new(0f, p.chestY + p.chestHalfHeight * 0.15f, (p.hipsZ + p.chestZ) * 0.5f),
            [DogBones.Chest] = new(0f, p.chestY, p.chestZ),
            [DogBones.Neck] = p.neckBase,
            [DogBones.Head] = p.headJoint,
            [DogBones.Jaw] = p.jawPivot,
        };
        float r = p.skullRadius;
        for (int side = -1; side <= 1; side += 2)
        {
            string ear = side < 0 ? DogBones.EarL : DogBones.EarR;
            // Floppy ears are rooted lower and further out (0.72 r sideways, 0.42 r up) than the
            // other types (0.5 r and 0.62 r), so that they can hang beside the skull.
            j[ear] = b.ears == EarType.Floppy
                ? p.skullCenter + new Vector3(side * r * 0.72f, r * 0.42f, -r * 0.08f)
                : p.skullCenter + new Vector3(side * r * 0.5f, r * 0.62f, -r * 0.12f);
            j[side < 0 ? DogBones.EyeL : DogBones.EyeR] = EyeOnSkull(b, p, side);
        }

        // Tail: joints along an arc whose bend depends on the carriage.
        float tl = p.shoulderHeight * b.tailLength;
        // One angle per tail bone, so DogBones.Tail may hold at most four names. Rising angles
        // curl the tail over the back, equal ones keep it straight and falling ones level it out
        // or let it droop.
        float[] angles = b.tail switch
        {
            TailType.Curled => [60f, 115f, 165f, 215f],
            TailType.Docked => [35f, 35f, 35f, 35f],
            TailType.Plumed => [25f, 5f, -10f, -25f],
            _ => [40f, 28f, 15f, 2f],
        };
        var at = p.tailRoot;
        for (int i = 0; i < DogBones.Tail.Length; i++)
        {
            // The point is stored before it advances, so the first joint sits on the tail root and
            // the value left after the loop is the tip. At 60° a step goes 0.87 of its length up
            // and 0.5 back.
            j[DogBones.Tail[i]] = at;
            float a = angles[i] * MathF.PI / 180f;
            // 0° points straight back, 90° straight up, beyond that forward over the back.
            at += new Vector3(0f, MathF.Sin(a), -MathF.Cos(a)) * (tl / DogBones.Tail.Length);
        }
        j["Tail End"] = at;

        float lr = p.legRadius;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * p.chestHalfWidth * 0.58f;
            string front = side < 0 ? DogBones.FrontL : DogBones.FrontR;
            j[DogBones.LegBone(front, 0)] = new(x, p.chestY - p.chestHalfHeight * 0.1f, p.chestZ + p.chestHalfHeight * 0.1f);
            j[DogBones.LegBone(front, 1)] = new(x * 1.05f, p.chestBottom * 0.5f, p.chestZ + p.chestHalfHeight * 0.05f);
            j[DogBones.LegBone(front, 2)] = new(x * 1.05f, lr * 0.75f, p.chestZ + p.chestHalfHeight * 0.12f);
            j[front + " Toe"] = new(x * 1.05f, lr * 0.55f, p.chestZ + p.chestHalfHeight * 0.12f + lr * 1.5f);

            string back = side < 0 ? DogBones.BackL : DogBones.BackR;
            float bx = side * p.chestHalfWidth * 0.55f;
            j[DogBones.LegBone(back, 0)] = new(bx, p.chestY, p.hipsZ - p.chestHalfHeight * 0.1f);
            // The hind leg zigzags: this joint lies 0.35 chest half-heights in front of the hips
            // and the next one 0.3 behind them, which gives the leg its bend.
            j[DogBones.LegBone(back, 1)] = new(bx * 1.08f, p.chestBottom * 0.62f, p.hipsZ + p.chestHalfHeight * 0.35f);
            j[DogBones.LegBone(back, 2)] = new(bx * 1.08f, p.chestBottom * 0.24f, p.hipsZ - p.chestHalfHeight * 0.3f);
            j[back + " Toe"] = new(bx * 1.08f, lr * 0.55f, p.hipsZ - p.chestHalfHeight * 0.2f + lr * 1.4f);
        }
        return j;
    }

    /// <summary>An eye half sunk into the skull's surface, looking forward and a little out.</summary>
    private static Vector3 EyeOnSkull(DogBreed b, DogProportions p, int side)
    {
        var radii = SkullRadii(b, p);
        var dir = Vector3.Normalize(new Vector3(side * 0.45f, 0.22f, 0.86f));
        // Distance to the ellipsoid's surface along the direction.
        float d = 1f / MathF.Sqrt(dir.X * dir.X / (radii.X * radii.X) + dir.Y * dir.Y / (radii.Y * radii.Y) + dir.Z * dir.Z / (radii.Z * radii.Z));
        // The centre is pulled back along the ray by 0.35 eye radii, so the larger part of the
        // ball stays outside the skull.
        return p.skullCenter + dir * (d - p.eyeRadius * 0.35f);
    }

    private static Vector3 SkullRadii(DogBreed b, DogProportions p)
    {
        // Used both for the skull mesh and for placing the eyes, so a change here moves the two
        // together. A skullDome of 0 gives a height of 0.78 r, and 1 gives the full r.
        float r = p.skullRadius;
        return new Vector3(r * 0.9f, r * (0.78f + 0.22f * b.skullDome), r * 1.08f);
    }

    // ---- body pieces --------------------------------------------------------------------------

    private static void Torso(SkinBuilder sb, DogBreed b, DogProportions p, DogCoat coat)
    {
        const int stations = 26;
        float top0 = p.chestY + p.chestHalfHeight * 0.92f, top1 = p.chestY + p.chestHalfHeight;
        var rings = new List<(Vector3, float, float)>();
        for (int k = 0; k < stations; k++)
        {
            // Cosine spacing crowds the rings at both ends, where the outline closes fastest. The
            // first step covers about 0.004 of the length, the middle one about 0.063.
            float t = (1f - MathF.Cos(MathF.PI * k / (stations - 1))) * 0.5f;
            float z = p.rearZ + (p.frontZ - p.rearZ) * t;
            float depth = 2f * p.chestHalfHeight * Profile(t, 0.8f, b.waist * 0.85f, 1.02f);
            float width = p.chestHalfWidth * Profile(t, 0.92f, 0.78f, 1f);
            // Rings hang from the back line and their centre is half a depth below it, so a
            // narrower waist raises the belly and leaves the back straight.
            float top = top0 + (top1 - top0) * t;
            // Rounds off the ends: e is 0 at t = 0 and t = 1, about 0.86 at t = 0.1 and 1 in the
            // middle. Sweep needs the zero-size end rings to close the tube. Max stops rounding
            // from putting a negative number under the root.
            float e = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(2f * t - 1f, 6f)));
            rings.Add((new Vector3(0f, top - depth * 0.5f, z), width * e, depth * 0.5f * e));
        }
        int hips = DogBones.Index(DogBones.Hips), spine = DogBones.Index(DogBones.Spine), chest = DogBones.Index(DogBones.Chest);
        float span = p.frontZ - p.rearZ;
        sb.Sweep(rings, coat.For(BodyRegion.Torso), v =>
        {
            // Weights depend on z alone, so a whole ring bends together. Vertices follow the hips
            // up to 0.2, the spine at 0.5 and the chest from 0.78. Both branches give pure spine
            // at 0.5, so there is no jump; at 0.35 hips and spine share equally.
            float t = (v.Z - p.rearZ) / span;
            return t < 0.5f ? SkinWeight.Blend(hips, spine, Smooth(0.2f, 0.5f, t)) : SkinWeight.Blend(spine, chest, Smooth(0.5f, 0.78f, t));
        });
    }

    /// <summary>Rump, waist and chest values across the torso, smoothly joined.</summary>
    private static float Profile(float t, float rump, float waist, float chest)
    {
        // Both halves equal the waist value at t = 0.45, so the curve is unbroken there. Below 0.1
        // it stays at rump and above 0.78 at chest.
        if (t < 0.45f) return rump + (waist - rump) * Smooth(0.1f, 0.45f, t);
        return waist + (chest - waist) * Smooth(0.45f, 0.78f, t);
    }

    private static float Smooth(float a, float b, float t)
    {
        // An S-curve from 0 to 1 that is flat at both ends, which avoids creases where ranges
        // join. A quarter of the way gives 0.156. The bounds a and b must differ, since their
        // difference is the divisor.
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static void Head(SkinBuilder sb, DogBreed b, DogProportions p, DogCoat coat, Dictionary<string, Vector3> j)
    {
        float r = p.skullRadius;
        // Neck: from deep inside the chest up into the skull.
        sb.Capsule(p.neckBase, p.headJoint, p.chestHalfHeight * 0.62f, r * 0.72f, coat.For(BodyRegion.Neck), Rigid(DogBones.Neck),
            squash: new Vector2(0.85f, 1f), side: Vector3.UnitX, segments: 18);
        var head = Rigid(DogBones.Head);
        sb.Ellipsoid(p.skullCenter, SkullRadii(b, p), Quaternion.Identity, coat.For(BodyRegion.Skull), head, 20, 14);
        // Muzzle, a little flatter than wide.
        sb.Capsule(p.snoutBase, p.snoutTip, p.snoutRadius * 1.15f, p.snoutRadius * 0.82f, coat.For(BodyRegion.Muzzle), head,
            squash: new Vector2(1f, 0.86f), side: Vector3.UnitX, segments: 16);
        // The nose never gets smaller than 0.12 skull radii; that floor takes over when the snout
        // radius is below about 0.29 of the skull's.
        float noseR = MathF.Max(p.snoutRadius * 0.42f, r * 0.12f);
        sb.Ellipsoid(p.snoutTip + new Vector3(0f, p.snoutRadius * 0.38f, p.snoutRadius * 0.45f), new Vector3(noseR * 1.15f, noseR * 0.8f, noseR * 0.8f),
            Quaternion.Identity, Plain(b.nose), head, 12, 8);

        // Lower jaw, tongue and the inside of the mouth move with the jaw.
        var jaw = Rigid(DogBones.Jaw);
        Vector3 chin = p.snoutTip + new Vector3(0f, -p.snoutRadius * 0.55f, -p.snoutRadius * 0.35f);
        // Where the jaw's surface faces steeply upwards it is painted as the inside of the mouth,
        // elsewhere as muzzle coat, so one piece shows both.
        sb.Capsule(p.jawPivot, chin, p.snoutRadius * 0.75f, p.snoutRadius * 0.5f, (q, n) => n.Y > 0.55f ? Mouth : coat.For(BodyRegion.Muzzle)(q, n), jaw,
            squash: new Vector2(0.95f, 0.62f), side: Vector3.UnitX, segments: 14);
        sb.Capsule(p.jawPivot + new Vector3(0f, p.snoutRadius * 0.3f, p.snoutRadius * 0.5f), chin + new Vector3(0f, p.snoutRadius * 0.3f, -p.snoutRadius * 0.05f),
            p.snoutRadius * 0.5f, p.snoutRadius * 0.45f, Plain(Tongue), jaw, squash: new Vector2(1f, 0.32f), side: Vector3.UnitX, segments: 12, capRings: 4);

        // Eyes: dark, with a highlight looking up and forward.
        for (int side = -1; side <= 1; side += 2)
        {
            string eye = side < 0 ? DogBones.EyeL : DogBones.EyeR;
            var light = Vector3.Normalize(new Vector3(side * 0.2f, 0.55f, 1f));
            var iris = b.eyes;
            // The eye is painted by the direction of each normal, and the order of the tests
            // matters: the highlight's centre lies within the pupil's range (n.Z about 0.86), so
            // it has to be tested first. Pupil, iris and dark rim follow outwards.
            sb.Ellipsoid(j[eye], new Vector3(p.eyeRadius, p.eyeRadius, p.eyeRadius * 0.9f), Quaternion.Identity,
                (_, n) => Vector3.Dot(n, light) > 0.93f ? new Color(0.97f, 0.97f, 0.97f) : n.Z > 0.82f ? new Color(0.04f, 0.03f, 0.03f) : n.Z > 0.5f ? iris : new Color(0.05f, 0.04f, 0.04f),
                Rigid(eye), 12, 8);
            Ear(sb, b, p, coat, j, side);
        }
    }

    private static void Ear(SkinBuilder sb, DogBreed b, DogProportions p, DogCoat coat, Dictionary<string, Vector3> j, int side)
    {
        string name = side < 0 ? DogBones.EarL : DogBones.EarR;
        var w = Rigid(name);
        var paint = coat.For(BodyRegion.Ear);
        Vector3 root = j[name];
        // Every ear shape starts at the ear joint and scales with this length, so turning the ear
        // bone swings the whole ear about its root.
        float len = p.skullRadius * b.earSize;
        switch (b.ears)
        {
            case EarType.Pricked:
            {
                var tip = root + Vector3.Normalize(new Vector3(side * 0.32f, 1f, 0.05f)) * len;
                sb.Capsule(root, tip, len * 0.36f, len * 0.05f, paint, w, squash: new Vector2(1f, 0.3f), side: Vector3.UnitZ, segments: 12, capRings: 4);
                break;
            }
            case EarType.Floppy:
            {
                var tip = root + new Vector3(side * 0.2f, -1f, 0.12f) * (len * 1.05f);
                sb.Capsule(root, tip, len * 0.26f, len * 0.34f, paint, w, squash: new Vector2(1f, 0.24f), side: Vector3.UnitZ, segments: 12, capRings: 4);
                break;
            }
            default:
            {
                // Two segments, first up and out, then forward and slightly down. Both have radius
                // 0.24 len at the fold and follow the same bone, so the fold keeps its shape when
                // the ear moves.
                var fold = root + Vector3.Normalize(new Vector3(side * 0.35f, 1f, 0.1f)) * (len * 0.5f);
                var tip = fold + Vector3.Normalize(new Vector3(side * 0.2f, -0.35f, 1f)) * (len * 0.45f);
                sb.Capsule(root, fold, len * 0.3f, len * 0.24f, paint, w, squash: new Vector2(1f, 0.3f), side: Vector3.UnitZ, segments: 12, capRings: 4);
                sb.Capsule(fold, tip, len * 0.24f, len * 0.1f, paint, w, squash: new Vector2(1f, 0.3f), side: Vector3.UnitY, segments: 12, capRings: 4);
                break;
            }
        }
    }

    private static void Legs(SkinBuilder sb, DogProportions p, DogCoat coat, Dictionary<string, Vector3> j)
    {
        float lr = p.legRadius;
        foreach (var leg in DogBones.Legs)
        {
            bool front = leg.StartsWith("Front", StringComparison.Ordinal);
            // Radii at the three joints and the toe. Each segment ends with the radius the next
            // one starts with, so the leg has no step in thickness; a front leg's middle segment
            // ends at 0.8 lr, where the foot begins.
            float[] radii = front ? [lr * 1.3f, lr * 0.95f, lr * 0.8f, lr * 0.72f] : [lr * 1.6f, lr * 1.05f, lr * 0.72f, lr * 0.6f];
            for (int s = 0; s < 3; s++)
            {
                string bone = DogBones.LegBone(leg, s);
                Vector3 a = j[bone];
                Vector3 b = s < 2 ? j[DogBones.LegBone(leg, s + 1)] : j[leg + " Toe"];
                var part = s == 2 ? BodyRegion.Paw : BodyRegion.Leg;
                if (s == 2)
                {
                    // The foot: a short segment down to the ground and a rounded paw forward of it.
                    sb.Capsule(a, b, radii[2], radii[3] * 1.1f, coat.For(part), Rigid(bone), squash: new Vector2(1.2f, 0.8f), side: Vector3.UnitX, segments: 14);
                    var toe = b + new Vector3(0f, -radii[3] * 0.15f, radii[3] * 0.1f);
                    // The paw takes the pad colour where its surface faces down and the coat
                    // elsewhere, and it moves with the foot's bone.
                    sb.Ellipsoid(toe, new Vector3(radii[3] * 1.3f, radii[3] * 0.75f, radii[3] * 1.25f), Quaternion.Identity,
                        (q, n) => n.Y < -0.6f ? Pad : coat.For(part)(q, n), Rigid(bone), 14, 8);
                }
                else
                {
                    sb.Capsule(a, b, radii[s], radii[s + 1], coat.For(part), Rigid(bone), side: Vector3.UnitX, segments: 14);
                }
            }
        }
    }

    private static void Tail(SkinBuilder sb, DogBreed b, DogProportions p, DogCoat coat, Dictionary<string, Vector3> j)
    {
        float r0 = p.legRadius * b.tailThickness;
        // Five radii for four segments: segment i runs from radii[i] to radii[i + 1], so
        // neighbours match at their shared joint. A plumed tail is thickest in the middle.
        float[] radii = b.tail switch
        {
            TailType.Plumed => [r0, r0 * 1.45f, r0 * 1.6f, r0 * 1.35f, r0 * 0.5f],
            TailType.Docked => [r0 * 1.1f, r0, r0, r0 * 0.95f, r0 * 0.85f],
            TailType.Curled => [r0, r0 * 1.1f, r0 * 1.05f, r0 * 0.8f, r0 * 0.45f],
            _ => [r0, r0 * 0.85f, r0 * 0.7f, r0 * 0.5f, r0 * 0.22f],
        };
        for (int i = 0; i < DogBones.Tail.Length; i++)
        {
            Vector3 a = j[DogBones.Tail[i]];
            Vector3 e = i + 1 < DogBones.Tail.Length ? j[DogBones.Tail[i + 1]] : j["Tail End"];
            // Only the last segment is painted as the tip, which lets the coat colour it
            // differently.
            var part = i == DogBones.Tail.Length - 1 ? BodyRegion.TailTip : BodyRegion.Tail;
            sb.Capsule(a, e, radii[i], radii[i + 1], coat.For(part), Rigid(DogBones.Tail[i]),
                squash: b.tail == TailType.Plumed ? new Vector2(1f, 0.8f) : null, side: Vector3.UnitX, segments: 12, capRings: 4);
        }
    }
}
