using Kestrel.Carving;
using Kestrel.Carving.Commands;
using Kestrel.Carving.Content;
using Kestrel.Platform;
using Kestrel.Shell.Experiences;

[assembly: Experience(typeof(CarvingExperience))]

namespace Kestrel.Carving;

/// <summary>The carving experience: its content scene, what it installs into the engine, and its "carve" command.</summary>
public sealed class CarvingExperience : IExperience
{
    public string Name => "carving";

    /// <summary>The carving's shaders and layers (see <see cref="CarvingAssets"/>).</summary>
    public void Install(Engine engine) => CarvingAssets.Register();

    public void AssembleContent(Scene scene) => CarvingScene.Assemble(scene);

    public IReadOnlyList<ExperienceCommand> Commands { get; } =
    [
        new("carve", "make a carving pattern from an image file, as the scan does", CarveCommand.Run),
    ];
}
