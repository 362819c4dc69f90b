using Kestrel.Platform;

namespace Kestrel.App;

/// <summary>
/// The experiences this build can play, each a function that assembles its "Content" scene.
/// An experience that is not in the registry cannot load: the main scene stays empty and the
/// scene loader says that the scene is not installed.
/// </summary>
public static class ExperienceRegistry
{
    public const string ContentSceneName = "Content";

    private static readonly Dictionary<string, Action<Scene>> Experiences = new(StringComparer.Ordinal)
    {
        ["carving"] = Kestrel.Carving.Content.CarvingScene.Assemble,
    };

    public static IReadOnlyCollection<string> Installed => Experiences.Keys;

    public static void Add(string name, Action<Scene> assembleContent) => Experiences[name] = assembleContent;

    /// <summary>Registers the experience's content scene with the engine; false when the build has none.</summary>
    public static bool Install(Engine engine, string experience)
    {
        if (!Experiences.TryGetValue(experience, out var assemble))
        {
            Log.Info($"Experiences: '{experience}' is not installed in this build; the \"{ContentSceneName}\" scene will not load");
            return false;
        }
        engine.Scenes.Register(ContentSceneName, assemble);
        Log.Info($"Experiences: '{experience}' installed as \"{ContentSceneName}\"");
        return true;
    }
}
