using System.Reflection;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// GLSL sources by shader name, for shaders that content brings along (the renderer's own are
/// built in). A source holds both stages: the renderer compiles it twice, once with
/// <c>VERTEX</c> and once with <c>FRAGMENT</c> defined, after a <c>#version 330</c> line.
/// </summary>
public static class ShaderLibrary
{
    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal);

    /// <summary>Counts registrations, so renderers know to rebuild a shader whose source changed.</summary>
    public static int Version { get; private set; }

    public static void Register(string name, string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        lock (Sources)
        {
            Sources[name] = source;
            Version++;
        }
    }

    /// <summary>
    /// Registers every embedded resource of <paramref name="assembly"/> whose name starts with
    /// <paramref name="prefix"/> and ends in ".glsl"; the shader name is the rest without the
    /// extension ("Shaders/Fx/Glow.glsl" with prefix "Shaders/" is "Fx/Glow").
    /// </summary>
    public static int RegisterEmbedded(Assembly assembly, string prefix = "Shaders/")
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int count = 0;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal) || !resource.EndsWith(".glsl", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            Register(resource[prefix.Length..^".glsl".Length], reader.ReadToEnd());
            count++;
        }
        return count;
    }

    public static bool TryGet(string name, out string source)
    {
        lock (Sources)
            return Sources.TryGetValue(name, out source!);
    }
}
