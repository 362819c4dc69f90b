using Kestrel.Platform;

namespace Kestrel.Shell.Experiences;

/// <summary>
/// An experience as the application sees it: a name, what it installs into the engine (shaders,
/// layers), the "Content" scene it assembles, and the command-line commands it offers. An
/// experience assembly announces its experience with <see cref="ExperienceAttribute"/>; the
/// application finds it through <see cref="ExperienceCatalog"/> and names none itself.
/// </summary>
public interface IExperience
{
    /// <summary>The name chosen on the command line ("carving").</summary>
    string Name { get; }

    /// <summary>
    /// Once per engine, before the main scene loads: registers the shaders, layers and other
    /// assets the content needs. Tools that only run the experience's commands do not call it.
    /// </summary>
    void Install(Engine engine)
    {
    }

    /// <summary>Assembles the content scene (the scene the main scene loads as "Content").</summary>
    void AssembleContent(Scene scene);

    /// <summary>The commands this experience adds to the command line (kestrel NAME …).</summary>
    IReadOnlyList<ExperienceCommand> Commands => [];

    /// <summary>
    /// Other scenes the experience can play in place of its content, by name (kestrel NAME
    /// --gallery plays "gallery"): views for content authors that need no flow.
    /// </summary>
    IReadOnlyDictionary<string, Action<Scene>> ContentVariants => new Dictionary<string, Action<Scene>>();
}
