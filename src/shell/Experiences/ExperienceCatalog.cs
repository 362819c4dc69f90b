using System.Reflection;
using System.Runtime.Loader;
using Kestrel.Platform;

namespace Kestrel.Shell.Experiences;

/// <summary>
/// The experiences of this build. On first use it looks at the application's own assemblies
/// (the "Kestrel.*" libraries beside it) for <see cref="ExperienceAttribute"/>s, so an experience
/// exists by being built into the application.
/// </summary>
public static class ExperienceCatalog
{
    public const string ContentSceneName = "Content";

    private static readonly object Gate = new();
    private static Dictionary<string, IExperience>? _experiences;

    /// <summary>The experiences found and registered, by name in ordinal order.</summary>
    public static IReadOnlyList<IExperience> All
    {
        get
        {
            lock (Gate) return Experiences().Values.OrderBy(e => e.Name, StringComparer.Ordinal).ToArray();
        }
    }

    public static IReadOnlyCollection<string> Installed => All.Select(e => e.Name).ToArray();

    public static IExperience? Find(string name)
    {
        lock (Gate) return Experiences().GetValueOrDefault(name);
    }

    /// <summary>The command of that name among all experiences' commands, or null.</summary>
    public static ExperienceCommand? FindCommand(string name) =>
        All.SelectMany(e => e.Commands).FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Installs the experience into the engine and registers its content scene as "Content";
    /// false (and a logged line) when the build has no experience of that name.
    /// </summary>
    public static bool Install(Engine engine, string name, string? variant = null)
    {
        if (Find(name) is not { } experience)
        {
            Log.Info($"Experiences: '{name}' is not installed in this build; the \"{ContentSceneName}\" scene will not load");
            return false;
        }
        return Install(engine, experience, variant);
    }

    /// <summary>Installs the given experience (or one of its content variants) into the engine as "Content".</summary>
    public static bool Install(Engine engine, IExperience experience, string? variant = null)
    {
        string name = experience.Name;
        Action<Scene> assemble = experience.AssembleContent;
        if (variant is not null)
        {
            if (!experience.ContentVariants.TryGetValue(variant, out var other))
            {
                Log.Error($"ExperienceCatalog::ERROR: '{name}' has no {variant}; offered: {string.Join(", ", experience.ContentVariants.Keys.DefaultIfEmpty("none"))}");
                return false;
            }
            assemble = other;
        }
        experience.Install(engine);
        engine.Scenes.Register(ContentSceneName, assemble);
        Log.Info(variant is null ? $"Experiences: '{name}' installed as \"{ContentSceneName}\"" : $"Experiences: '{name}' {variant} installed as \"{ContentSceneName}\"");
        return true;
    }

    private static Dictionary<string, IExperience> Experiences()
    {
        if (_experiences is not null) return _experiences;
        _experiences = new Dictionary<string, IExperience>(StringComparer.Ordinal);
        foreach (var assembly in ApplicationAssemblies())
            foreach (var attribute in assembly.GetCustomAttributes<ExperienceAttribute>())
                if (Activator.CreateInstance(attribute.ExperienceType) is IExperience experience)
                    _experiences.TryAdd(experience.Name, experience);
        return _experiences;
    }

    /// <summary>The loaded assemblies and the Kestrel libraries beside the application (not yet loaded ones too).</summary>
    private static IEnumerable<Assembly> ApplicationAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
            if (loaded.GetName().Name is { } n && seen.Add(n)) yield return loaded;
        string folder = AppContext.BaseDirectory;
        if (!Directory.Exists(folder)) yield break;
        // Only the application's own libraries: a folder shared with other programs (a test run's) holds more.
        var trusted = ((AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string) ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(Path.GetFileNameWithoutExtension)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "Kestrel.*.dll").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (trusted.Count > 0 && !trusted.Contains(name)) continue;
            if (!seen.Add(name)) continue;
            Assembly? assembly = null;
            try
            {
                assembly = AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                Log.Error($"ExperienceCatalog::ERROR: could not load {name}: {e.Message}");
            }
            if (assembly is not null) yield return assembly;
        }
    }
}
