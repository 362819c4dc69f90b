using System.Numerics;
using Kestrel.Dogs.Content.Animation;
using Kestrel.Dogs.Content.Audio;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Dogs.Content.Rig;
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>
/// Builds the dogs' templates from their breeds. The world dog has both modes, its touch
/// reactions and poses, and the teleport that hides a mode change after a touch; the selfie dog
/// has the same body and idles.
/// </summary>
public static class DogTemplates
{
    public const string ModelNodeName = "Model";
    public const string BodyNodeName = "Body";
    public const string ColliderNodeName = "Dog Collider";

    /// <summary>The world dog's template: its root carries the <see cref="DogController"/>.</summary>
    public static Node BuildWorldDog(DogBreed breed, DogSoundSet? sounds = null)
    {
        var root = Node.CreateTemplate(breed.dogName);
        var dog = BuildModel(breed, root, sounds, worldDog: true);

        var bounds = dog.rig.skin.bindMesh.Bounds;
        var colliderNode = new Node(ColliderNodeName, root) { LocalPosition = bounds.Center };
        colliderNode.AddComponent<BoxCollider>(b => b.size = bounds.Size);
        colliderNode.AddComponent<DogColliderEvents>();

        var teleport = root.AddComponent<DogTeleportTransition>(t =>
        {
            t.fadeMat = DogMaterials.Fade(breed.dogName);
            t.meshTarget = dog.body;
        });
        if (sounds?.teleport is { } shimmer)
            teleport.onTransitionTriggered.AddPersistentListener(dog.sound, s => s.PlayAudioClip(shimmer));

        root.AddComponent<DogController>(c =>
        {
            c.collider = colliderNode;
            c.dogAnimator = dog.animator;
            c.initialMode = DogMode.interact;
            c.dogModes =
            [
                new DogModeMapping
                {
                    mode = DogMode.interact,
                    data = new DogModeData
                    {
                        animationTrigger = DogAnimatorGraph.InteractTrigger,
                        resetTrigger = DogAnimatorGraph.InteractResetTrigger,
                        exitTransition = teleport,
                    },
                },
                new DogModeMapping
                {
                    mode = DogMode.pose,
                    data = new DogModeData
                    {
                        animationTrigger = DogAnimatorGraph.PoseTrigger,
                        resetTrigger = DogAnimatorGraph.PoseResetTrigger,
                        exitTransition = teleport,
                    },
                },
            ];
        });
        return root;
    }

    /// <summary>
    /// The selfie dog's template: the same body, idling. <paramref name="addSelfieController"/>
    /// puts the selfie mode's controller on the root.
    /// </summary>
    public static Node BuildSelfieDog(DogBreed breed, Action<Node>? addSelfieController = null)
    {
        var root = Node.CreateTemplate(breed.dogName + " Selfie");
        BuildModel(breed, root, sounds: null, worldDog: false);
        addSelfieController?.Invoke(root);
        return root;
    }

    /// <summary>The skeleton, skinned body, animator, sound pool and head controller under <paramref name="root"/>.</summary>
    public static DogModel BuildModel(DogBreed breed, Node root, DogSoundSet? sounds, bool worldDog)
    {
        var model = new Node(ModelNodeName, root) { Layer = root.Layer };
        var rig = DogRigBuilder.Build(breed, model);
        var motions = new DogMotions(breed, rig);

        var bodyNode = new Node(BodyNodeName, model) { Layer = root.Layer };
        var filter = bodyNode.AddComponent<MeshFilter>(f => f.mesh = rig.skin.bindMesh);
        var body = bodyNode.AddComponent<MeshRenderer>(r => r.sharedMaterial = DogMaterials.Coat(breed.dogName));

        var chest = rig.Bone(DogBones.Chest);
        var neckPos = rig.Bone(DogBones.Neck).LocalPosition;
        var look = new Node("Look Direction", chest) { LocalPosition = neckPos };
        _ = new Node("Neck Offset", look);
        var cone = new Node("Look Cone", chest) { LocalPosition = neckPos, LocalEulerAngles = new Vector3(-15f, 0f, 0f) };

        var animator = model.AddComponent<Animator>(a => a.runtimeAnimatorController = DogAnimatorGraph.Build(breed.dogName, motions, sounds, worldDog));
        var sound = model.AddComponent<DogSoundEffectManager>(s => s.audioPlacement = model);
        model.AddComponent<DogPoseSmoother>(s =>
        {
            s.animator = animator;
            s.bones = rig.bones;
            s.hips = rig.Bone(DogBones.Hips);
        });
        var head = model.AddComponent<DogHeadController>(h =>
        {
            h.neck = rig.Bone(DogBones.Neck);
            h.virtualDogLookDirection = look;
            h.neckPrecessionAxis = cone;
        });
        model.AddComponent<DogSkin>(s =>
        {
            s.data = rig.skin;
            s.bones = rig.bones;
            s.target = filter;
        });
        return new DogModel(model, rig, animator, body, head, sound);
    }

    /// <summary>
    /// Where a camera stands to take the dog's portrait (for its selection icon), in the dog's own
    /// space: in front and a little to the side, slightly above the head, looking at the head and
    /// shoulders.
    /// </summary>
    public static (Vector3 eye, Vector3 target) PortraitCamera(DogBreed breed)
    {
        var p = new DogProportions(breed);
        var target = (p.skullCenter + new Vector3(0f, p.chestY, p.chestZ)) * 0.5f;
        float size = MathF.Max(p.skullCenter.Y, p.bodyLength * 0.6f) + p.skullRadius;
        var eye = target + Vector3.Normalize(new Vector3(0.45f, 0.25f, 1f)) * size * 2.2f;
        return (eye, target);
    }
}
