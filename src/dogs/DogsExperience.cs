using Kestrel.Dogs;
using Kestrel.Dogs.Content;
using Kestrel.Platform;
using Kestrel.Shell.Experiences;

[assembly: Experience(typeof(DogsExperience))]

namespace Kestrel.Dogs;

/// <summary>The dog experience: its content scene, its shaders and the layer its dog pictures are rendered on.</summary>
public sealed class DogsExperience : IExperience
{
    public string Name => "dogs";

    public void Install(Engine engine)
    {
        DogAssets.Register();
        Layers.Declare(DogSceneContent.PortraitLayer, DogSceneContent.PortraitLayerName);
    }

    public void AssembleContent(Scene scene) => DogScene.Assemble(scene, DogSceneContent.Standard());

    /// <summary>kestrel dogs --gallery: every dog in turn in the room, without the flow.</summary>
    public IReadOnlyDictionary<string, Action<Scene>> ContentVariants { get; } =
        new Dictionary<string, Action<Scene>>
        {
            ["gallery"] = scene => Kestrel.Dogs.Content.Gallery.DogGalleryScene.Assemble(scene),
            // kestrel dogs --quickstart: the featured dog comes as soon as the box is found; later choices use the grid.
            ["quickstart"] = scene => DogScene.Assemble(scene, DogSceneContent.Standard() with { AutoSelectStartingDog = true }),
        };
}
