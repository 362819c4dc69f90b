using System.Numerics;
using Kestrel.Dogs.Content.Audio;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Dogs.Content.Rig;
using Kestrel.Dogs.Content.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Selfie;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Dogs.Content;

/// <summary>The dog scene's real content: the thirteen breeds, their portraits, the screens and the sounds.</summary>
public static class DogSceneContent
{
    /// <summary>Only the portrait camera sees this layer.</summary>
    public const int PortraitLayer = 13;
    public const string PortraitLayerName = "Dog Portrait";

    /// <summary>The selfie dog stands three-quarter on to the camera, beside the user.</summary>
    public static readonly Vector3 SelfieTurn = new(0f, 205f, 0f);
    /// <summary>In front of the user's head (at arm's length), so the dog is not hidden behind it; small enough to sit on a shoulder.</summary>
    public const float SelfieDistance = 0.4f;
    public const float SelfieScale = 0.28f;

    public static DogSceneParts Standard() => new()
    {
        Dogs = Dogs,
        Loading = DogScreens.BuildLoading,
        Tutorial = DogScreens.BuildTutorial,
        Audio = root => DogAudio.Build(root),
        Portraits = true,
    };

    /// <summary>Every breed with its world and selfie template; the portrait studio renders their pictures.</summary>
    public static IReadOnlyList<DogData> Dogs() => DogBreeds.All.Select(breed => new DogData
    {
        dogTemplate = DogTemplates.BuildWorldDog(breed, DogSounds.For(breed)),
        dogSelfieTemplate = DogTemplates.BuildSelfieDog(breed, root => AddSelfieController(root, breed)),
        dogUIData = new DogUIData { dogName = breed.dogName },
    }).ToList();

    private static void AddSelfieController(Node root, DogBreed breed)
    {
        var p = new DogProportions(breed);
        root.LocalRotation = MathX.Euler(SelfieTurn);
        root.LocalScale = new Vector3(SelfieScale);
        // The point put on the camera ray: the middle of the chest.
        var anchor = new Node("Selfie Anchor", root) { LocalPosition = new Vector3(0f, p.chestY, p.chestZ * 0.5f) };
        root.AddComponent<DogSelfieController>(c =>
        {
            c.selfieAnchor = anchor;
            c.anchorDistance = SelfieDistance;
        });
    }

    /// <summary>The portrait studio for the dogs' button pictures, by breed order.</summary>
    public static void AddPortraitStudio(Node parent, IReadOnlyList<DogData> dogs)
    {
        var portraits = new List<DogPortrait>();
        for (int i = 0; i < dogs.Count && i < DogBreeds.All.Count; i++)
        {
            var (eye, target) = DogTemplates.PortraitCamera(DogBreeds.All[i]);
            portraits.Add(new DogPortrait { dog = dogs[i], eye = eye, target = target });
        }
        new Node("Portrait Studio", parent).AddComponent<DogPortraitStudio>(s =>
        {
            s.portraits = portraits.ToArray();
            s.portraitLayer = PortraitLayer;
        });
    }
}
